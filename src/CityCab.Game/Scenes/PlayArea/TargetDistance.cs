using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Game.Content.Guidance;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The HUD's line under the trip panel that says what the current target is and how far away it
/// lies: "PASSENGER 350 m" on the way to the pick-up, "DROP-OFF 1.2 km" with the passenger aboard.
/// The distance runs along the mini-map's route where there is one, else straight to the target,
/// and straight once the target is within <see cref="NearRadius"/>; under a kilometre it is shown
/// in steps of 10 m. Hidden while there is no target (before
/// placement, after the win). Main thread; steady frames allocate nothing.
/// </summary>
public sealed class TargetDistance : Behaviour
{
    public const string PickupCaption = "PASSENGER";
    public const string DropCaption = "DROP-OFF";

    /// <summary>Within this many metres the line gives the straight distance, not the route's.</summary>
    public const float NearRadius = 40f;

    /// <summary>The label that shows the line.</summary>
    public Text? label;

    /// <summary>What is hidden while there is no target (the label's pill).</summary>
    public GameObject? pill;

    /// <summary>The map whose route gives the distance.</summary>
    public Platform.MiniMap.MiniMap? map;

    private TripGuide? _guide;
    private float _lookAgain;

    /// <summary>The line as shown, for a target <paramref name="metres"/> away; <paramref name="buffer"/> takes the characters.</summary>
    public static int Format(Span<char> buffer, string caption, float metres, System.Globalization.CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(caption);
        int n = 0;
        caption.AsSpan().CopyTo(buffer);
        n += caption.Length;
        buffer[n++] = ' ';
        buffer[n++] = ' ';
        if (!float.IsFinite(metres) || metres < 0f)
        {
            metres = 0f;
        }
        int written;
        if (metres < 995f)
        {
            int tens = (int)MathF.Round(metres / 10f) * 10;
            tens.TryFormat(buffer[n..], out written, default, culture);
            n += written;
            " m".AsSpan().CopyTo(buffer[n..]);
            return n + 2;
        }
        float km = MathF.Min(metres / 1000f, 9999f);
        km.TryFormat(buffer[n..], out written, "0.0", culture);
        n += written;
        " km".AsSpan().CopyTo(buffer[n..]);
        return n + 3;
    }

    protected override void Update()
    {
        TripGuide? guide = Guide();
        Transform? taxi = Session.PlayArea.instance?.PlayerObj;
        bool shown = guide is { phase: TripPhase.Pickup or TripPhase.Drop } && taxi is not null && EngineObject.IsAlive(taxi);
        pill?.SetActive(shown);
        if (!shown || label is null)
        {
            return;
        }
        Vector3 way = guide!.goal - taxi!.position;
        way.Y = 0f;
        float straight = way.Length();
        // Close by, the target is in sight: the lane route may still turn round or loop the block
        // (for a pad just passed) and would read far more than the few metres the taxi stands from it.
        float metres = straight <= NearRadius ? straight : map?.RemainingRouteLength() ?? straight;
        Span<char> buffer = stackalloc char[48];
        int length = Format(buffer, guide.phase == TripPhase.Pickup ? PickupCaption : DropCaption, metres, Host.culture);
        label.SetText(buffer[..length]);
    }

    // The guide lives across scenes and is made by the app; look for it now and then until it is there.
    private TripGuide? Guide()
    {
        if (_guide is not null && EngineObject.IsAlive(_guide))
        {
            return _guide;
        }
        _guide = null;
        _lookAgain -= Time.unscaledDeltaTime;
        if (_lookAgain <= 0f)
        {
            _lookAgain = 1f;
            _guide = FindObjectOfType<TripGuide>();
        }
        return _guide;
    }
}
