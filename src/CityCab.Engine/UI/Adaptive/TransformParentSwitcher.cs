namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// A <see cref="TransformSwitcher"/> that also moves the object under another parent per screen
/// class, keeping its world placement during the move, then setting its local values.
/// </summary>
public class TransformParentSwitcher : TransformSwitcher
{
    public override void Write()
    {
        Current.Parent = transform.parent;
        base.Write();
    }

    public override void Use()
    {
        TransformState s = Current;
        if (s.Clean)
        {
            return;
        }
        transform.SetParent(s.Parent, worldPositionStays: true);
        base.Use();
    }

    public override void CopyStateData(string fromId, string toId)
    {
        transformStates[GetStateIndex(toId)].Parent = transformStates[GetStateIndex(fromId)].Parent;
        base.CopyStateData(fromId, toId);
    }
}
