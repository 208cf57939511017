using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps a user-interface element's anchors, pivot, anchored position (with its local z), size,
/// rotation and scale per screen class; never its parent. The element's transform must be a
/// <see cref="RectTransform"/>: otherwise the first pass that needs it fails with an invalid cast.
/// See <see cref="Switcher"/> for when it records and applies.
/// </summary>
public class RectTransformSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    protected internal readonly List<RectTransformSwitcherState> rectTransformStates = [];

    /// <summary>The element's rectangle, looked up the first time it is needed; not stored.</summary>
    protected RectTransform? rect;

    protected internal override IReadOnlyList<StateData> States => rectTransformStates;

    protected RectTransform Rect => rect ??= (RectTransform)transform;

    protected RectTransformSwitcherState Current => rectTransformStates[GetStateIndex(currentStateId)];

    public override void Write()
    {
        RectTransformSwitcherState s = Current;
        RectTransform r = Rect;
        s.AnchoredPosition = r.anchoredPosition;
        s.LocalPositionZ = r.anchoredPosition3D.Z;
        s.Anchors.Min = r.anchorMin;
        s.Anchors.Max = r.anchorMax;
        s.Pivot = r.pivot;
        s.LocalScale = r.localScale;
        s.LocalRotation = r.localEulerAngles;
        s.SizeDelta = r.sizeDelta;
        s.Clean = false;
    }

    public override void Use()
    {
        RectTransformSwitcherState s = Current;
        if (s.Clean)
        {
            return;
        }
        RectTransform r = Rect;
        r.anchoredPosition = s.AnchoredPosition;
        r.anchoredPosition3D = new Vector3(s.AnchoredPosition.X, s.AnchoredPosition.Y, s.LocalPositionZ);
        r.anchorMin = s.Anchors.Min;
        r.anchorMax = s.Anchors.Max;
        r.pivot = s.Pivot;
        r.localRotation = EulerAngles.ToQuaternion(s.LocalRotation);
        r.localScale = s.LocalScale;
        r.sizeDelta = s.SizeDelta;
    }

    public override void AddState(string name) => rectTransformStates.Add(new RectTransformSwitcherState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        _ = Rect;
        RectTransformSwitcherState from = rectTransformStates[GetStateIndex(fromId)];
        RectTransformSwitcherState to = rectTransformStates[GetStateIndex(toId)];
        to.AnchoredPosition = from.AnchoredPosition;
        to.LocalPositionZ = from.LocalPositionZ;
        to.Anchors.Min = from.Anchors.Min;
        to.Anchors.Max = from.Anchors.Max;
        to.Pivot = from.Pivot;
        to.LocalScale = from.LocalScale;
        to.LocalRotation = from.LocalRotation;
        to.SizeDelta = from.SizeDelta;
        to.Clean = from.Clean;
    }
}
