namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// One stored set of a component's settings, for one screen class (its <see cref="Id"/>). A
/// state is clean from construction until it is first written, and a clean state is never
/// applied. Subclasses add the component's settings as fields, each starting at its zero value
/// unless the subclass gives a default.
/// </summary>
public abstract class StateData
{
#pragma warning disable IDE1006 // stored under the names the layout files use
    private readonly string id = "";
    private bool clean;
#pragma warning restore IDE1006

    protected StateData(string id)
    {
        this.id = id ?? "";
        clean = true;
    }

    /// <summary>The screen class this state is for ("Portrait", "PortraitPhone", ...).</summary>
    public string Id => id;

    /// <summary>True until the state is first written.</summary>
    public bool Clean
    {
        get => clean;
        set => clean = value;
    }
}
