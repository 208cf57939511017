using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Classifies the screen (portrait or landscape, phone or tablet), names the states of the three
/// <see cref="StatesSet"/>s and the one that fits the screen now, and keeps the set chosen last
/// in the stored preference "LastChoice". Static: the screen and the store are the caller's
/// host's, passed in, so hosts side by side do not share a screen. Every answer is computed
/// afresh from the screen's current size and density; nothing is cached, so a resize shows at
/// the next call. Main thread only. Allocation-free except the error paths.
/// </summary>
public static class OrientationChangeHandler
{
    public const string PortraitId = "Portrait";
    public const string LandscapeId = "Landscape";
    public const string PhoneId = "Phone";
    public const string TabletId = "Tablet";
    public const string PortraitPhoneId = "PortraitPhone";
    public const string LandscapePhoneId = "LandscapePhone";
    public const string PortraitTabletId = "PortraitTablet";
    public const string LandscapeTabletId = "LandscapeTablet";

    /// <summary>The stored integer that holds the last chosen set (default 0).</summary>
    public const string LastChoiceKey = "LastChoice";

    // Screen diagonal, in inches, from which a device counts as a tablet.
    private const float DiagonalThreshold = 6.5f;

    private const string NoSetMessage = "No implementation for such set of states! Set name: ";

#pragma warning disable IDE1006 // the sets keep the names the layouts are described with
    // Ordered: a switcher creates missing states in this order.
    private static readonly IReadOnlyDictionary<string, string> PortraitLandscapeSet = new OrderedMap(
        (PortraitId, "Portrait"), (LandscapeId, "Landscape"));

    private static readonly IReadOnlyDictionary<string, string> PhoneTabletSet = new OrderedMap(
        (PhoneId, "Phone"), (TabletId, "Tablet"));

    private static readonly IReadOnlyDictionary<string, string> PortraitLandscapePhoneTabletSet = new OrderedMap(
        (PortraitPhoneId, "P Phone"), (LandscapePhoneId, "L Phone"), (PortraitTabletId, "P Tablet"), (LandscapeTabletId, "L Tablet"));

    private static readonly string[] PortraitLandscapeIds = [.. PortraitLandscapeSet.Keys];
    private static readonly string[] PhoneTabletIds = [.. PhoneTabletSet.Keys];
    private static readonly string[] PortraitLandscapePhoneTabletIds = [.. PortraitLandscapePhoneTabletSet.Keys];
#pragma warning restore IDE1006

    /// <summary>
    /// True when the diagonal, width and height divided by the density, is at least 6.5 inches.
    /// A density of 0 makes the diagonal infinite: a tablet.
    /// </summary>
    public static bool IsTablet(int width, int height, float dpi)
    {
        float w = width / dpi;
        float h = height / dpi;
        float diagonal = MathF.Sqrt(h * h + w * w);
        return diagonal >= DiagonalThreshold;
    }

    /// <inheritdoc cref="IsTablet(int, int, float)"/>
    public static bool IsTablet(Screen screen) => IsTablet(screen.width, screen.height, screen.dpi);

    /// <summary>The opposite of <see cref="IsTablet(Screen)"/>.</summary>
    public static bool IsPhone(Screen screen) => !IsTablet(screen);

    /// <summary>True when the screen is wider than tall.</summary>
    public static bool IsLandscape(Screen screen) => screen.width > screen.height;

    /// <summary>True when the screen is at least as tall as wide: a square screen is portrait.</summary>
    public static bool IsPortrait(Screen screen) => screen.height >= screen.width;

    /// <summary>True for a screen of the 2436 x 1125 class, either way round (within 0.01 of its ratio).</summary>
    public static bool IsIphoneX(int width, int height)
    {
        if ((width == 2436 && height == 1125) || (width == 1125 && height == 2436))
        {
            return true;
        }
        float r = (float)width / height;
        return MathF.Abs(r - 2.1653333f) < 0.01f || MathF.Abs(r - 0.46182266f) < 0.01f;
    }

    /// <inheritdoc cref="IsIphoneX(int, int)"/>
    public static bool IsIphoneX(Screen screen) => IsIphoneX(screen.width, screen.height);

    /// <summary>
    /// The states of <paramref name="set"/>, id to display name, in the order a switcher creates
    /// them. Throws <see cref="AdaptiveUiException"/> for a value outside the three sets.
    /// </summary>
    public static IReadOnlyDictionary<string, string> GetStatesSetIdWithNames(StatesSet set) => set switch
    {
        StatesSet.PortraitLandscape => PortraitLandscapeSet,
        StatesSet.PhoneTablet => PhoneTabletSet,
        StatesSet.PortraitLandscapePhoneTablet => PortraitLandscapePhoneTabletSet,
        _ => throw NoSuch(set),
    };

    /// <summary>
    /// The ids of <paramref name="set"/> in creation order, as a shared array (do not change it):
    /// the switchers' allocation-free walk. Throws like <see cref="GetStatesSetIdWithNames"/>.
    /// </summary>
    internal static string[] GetStateIds(StatesSet set) => set switch
    {
        StatesSet.PortraitLandscape => PortraitLandscapeIds,
        StatesSet.PhoneTablet => PhoneTabletIds,
        StatesSet.PortraitLandscapePhoneTablet => PortraitLandscapePhoneTabletIds,
        _ => throw NoSuch(set),
    };

    /// <summary>
    /// The id of the state of <paramref name="set"/> that fits a screen of this size and density.
    /// Throws <see cref="AdaptiveUiException"/> for a value outside the three sets.
    /// </summary>
    public static string GetCurrentStateId(StatesSet set, int width, int height, float dpi)
    {
        bool landscape = width > height;
        switch (set)
        {
            case StatesSet.PortraitLandscape:
                return landscape ? LandscapeId : PortraitId;
            case StatesSet.PhoneTablet:
                return IsTablet(width, height, dpi) ? TabletId : PhoneId;
            case StatesSet.PortraitLandscapePhoneTablet:
                if (IsTablet(width, height, dpi))
                {
                    return landscape ? LandscapeTabletId : PortraitTabletId;
                }
                return landscape ? LandscapePhoneId : PortraitPhoneId;
            default:
                throw NoSuch(set);
        }
    }

    /// <inheritdoc cref="GetCurrentStateId(StatesSet, int, int, float)"/>
    public static string GetCurrentStateId(StatesSet set, Screen screen) => GetCurrentStateId(set, screen.width, screen.height, screen.dpi);

    /// <summary>The stored "LastChoice" (0 when absent or when there is no store). Not checked: a caller that uses it as a set must.</summary>
    public static int GetLastChoice(PreferenceStore? store) => store?.GetInt(LastChoiceKey, 0) ?? 0;

    /// <summary>Stores "LastChoice"; nothing happens without a store.</summary>
    public static void SetLastChoice(PreferenceStore? store, int value) => store?.SetInt(LastChoiceKey, value);

    private static AdaptiveUiException NoSuch(StatesSet set) => new(NoSetMessage + set);

    /// <summary>A small dictionary that enumerates in insertion order (a plain Dictionary promises no order).</summary>
    private sealed class OrderedMap : IReadOnlyDictionary<string, string>
    {
        private readonly KeyValuePair<string, string>[] _entries;

        public OrderedMap(params (string id, string name)[] entries) =>
            _entries = Array.ConvertAll(entries, e => new KeyValuePair<string, string>(e.id, e.name));

        public string this[string key] => TryGetValue(key, out string? v) ? v : throw new KeyNotFoundException(key);
        public IEnumerable<string> Keys => _entries.Select(e => e.Key);
        public IEnumerable<string> Values => _entries.Select(e => e.Value);
        public int Count => _entries.Length;

        public bool ContainsKey(string key) => TryGetValue(key, out _);

        public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string value)
        {
            foreach (KeyValuePair<string, string> e in _entries)
            {
                if (string.Equals(e.Key, key, StringComparison.Ordinal))
                {
                    value = e.Value;
                    return true;
                }
            }
            value = null;
            return false;
        }

        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, string>>)_entries).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _entries.GetEnumerator();
    }
}
