namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// A <see cref="RectTransformSwitcher"/> that also moves the element under another parent per
/// screen class: applying a state re-parents first (keeping the world placement during the move;
/// no parent means the top of the scene), then sets the local layout values under the new parent.
/// </summary>
public class RectTransformParentSwitcher : RectTransformSwitcher
{
    public override void Write()
    {
        Current.Parent = transform.parent;
        base.Write();
    }

    public override void Use()
    {
        RectTransformSwitcherState s = Current;
        if (s.Clean)
        {
            return;
        }
        transform.SetParent(s.Parent, worldPositionStays: true);
        base.Use();
    }

    public override void CopyStateData(string fromId, string toId)
    {
        rectTransformStates[GetStateIndex(toId)].Parent = rectTransformStates[GetStateIndex(fromId)].Parent;
        base.CopyStateData(fromId, toId);
    }
}
