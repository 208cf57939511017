using CityCab.Backend.Raylib.Input;

namespace CityCab.Backend.Tests.Input;

/// <summary>The mouse hook finds GLFW inside the raylib library that ships with the game.</summary>
public sealed class ElfSymbolTableTests
{
    private static readonly string[] _hookSymbols = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    private static string ShippedRaylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_lists_the_functions_the_mouse_hook_needs()
    {
        Dictionary<string, ulong> found = ElfSymbolTable.Find(ShippedRaylib, _hookSymbols);
        Assert.Equal(_hookSymbols.Order(), found.Keys.Order());
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_cut_or_damaged_file_yields_nothing_and_never_throws()
    {
        byte[] real = File.ReadAllBytes(ShippedRaylib);
        var rng = new Random(7);
        var found = new Dictionary<string, ulong>();
        foreach (int length in new[] { 0, 3, 63, 64, 4096, real.Length / 2, real.Length - 1 })
        {
            found.Clear();
            ElfSymbolTable.Find(real.AsSpan(0, length), _hookSymbols, found);
            // The section table sits at the end of the file, so every cut loses it.
            Assert.Empty(found);
        }
        // Garbage over the section table and the header fields that size it.
        for (int round = 0; round < 200; round++)
        {
            byte[] copy = (byte[])real.Clone();
            int at = round % 2 == 0 ? rng.Next(0x28, 0x40) : rng.Next(copy.Length - 4096, copy.Length);
            copy[at] = (byte)rng.Next(256);
            found.Clear();
            ElfSymbolTable.Find(copy, _hookSymbols, found);
        }
        Assert.Empty(ElfSymbolTable.Find(Path.Combine(AppContext.BaseDirectory, "no-such-library.so"), _hookSymbols));
    }
}
