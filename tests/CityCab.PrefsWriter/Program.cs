using System.Globalization;
using CityCab.Engine.Preferences;
using Microsoft.Extensions.Logging.Abstractions;

// Usage: CityCab.PrefsWriter <data folder> <number of sets>
// Set i writes the integer i under "n<slot>" when i is even, the text "v<i>" under "s<slot>"
// when i is odd, with slot = (i / 2) % SlotCount, then prints i. A printed i means that set
// has returned; the parent kills this process at some point and checks every printed set.
const int SlotCount = 32;

if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: CityCab.PrefsWriter <data folder> <number of sets>");
    return 2;
}

using var store = PreferenceStore.Open(args[0], NullLogger.Instance);
var output = Console.Out;
for (int i = 0; i < count; i++)
{
    int slot = i / 2 % SlotCount;
    if (i % 2 == 0)
    {
        store.SetInt("n" + slot.ToString(CultureInfo.InvariantCulture), i);
    }
    else
    {
        store.SetString("s" + slot.ToString(CultureInfo.InvariantCulture), "v" + i.ToString(CultureInfo.InvariantCulture));
    }
    output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
return 0;
