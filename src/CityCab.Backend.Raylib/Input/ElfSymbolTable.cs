using System.Buffers.Binary;

namespace CityCab.Backend.Raylib.Input;

/// <summary>
/// Reads the addresses of named symbols from the full symbol table (".symtab") of a 64-bit
/// little-endian ELF file, local symbols included. Every offset and size is checked against
/// the file, so a damaged or foreign file yields nothing rather than a wrong read. Start-up only:
/// it reads the file's section table and symbol tables into memory.
/// </summary>
internal static class ElfSymbolTable
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;

    /// <summary>
    /// The link-time addresses of those of <paramref name="names"/> that the file defines (a
    /// defined symbol has a section and a non-zero value). Empty when the file is not a readable
    /// 64-bit little-endian ELF file or has no full symbol table; never throws on bad contents.
    /// </summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        Find(file, names, found);
        return found;
    }

    /// <summary>As <see cref="Find(string, IReadOnlyCollection{string})"/>, on the file's bytes.</summary>
    public static void Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // Magic, 64-bit class, little-endian data.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return;
        }
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (entrySize < SectionHeaderSize || !Fits(file, sectionTable, (ulong)entrySize * (ulong)sectionCount))
        {
            return;
        }
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> header = file.Slice((int)sectionTable + i * entrySize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= (uint)sectionCount || !Fits(file, offset, size))
            {
                continue;
            }
            ReadOnlySpan<byte> strings = file.Slice((int)sectionTable + (int)link * entrySize, SectionHeaderSize);
            ulong stringsOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            if (!Fits(file, stringsOffset, stringsSize))
            {
                continue;
            }
            ReadSymbols(file.Slice((int)offset, (int)size), file.Slice((int)stringsOffset, (int)stringsSize), names, found);
        }
    }

    private static void ReadSymbols(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            ReadOnlySpan<byte> symbol = symbols.Slice(at, SymbolSize);
            uint nameOffset = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            ushort section = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if (section == 0 || value == 0 || nameOffset >= (uint)strings.Length)
            {
                continue;
            }
            ReadOnlySpan<byte> rest = strings[(int)nameOffset..];
            int end = rest.IndexOf((byte)0);
            if (end <= 0)
            {
                continue;
            }
            ReadOnlySpan<byte> name = rest[..end];
            foreach (string wanted in names)
            {
                if (!found.ContainsKey(wanted) && name.Length == wanted.Length && Matches(name, wanted))
                {
                    found[wanted] = value;
                }
            }
        }
    }

    private static bool Matches(ReadOnlySpan<byte> name, string wanted)
    {
        for (int i = 0; i < name.Length; i++)
        {
            if (name[i] != wanted[i])
            {
                return false;
            }
        }
        return true;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset <= (ulong)file.Length && size <= (ulong)file.Length - offset;
}
