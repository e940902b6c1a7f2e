using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Klondike.Desktop.Linux;

/// <summary>Reads function symbols, local ones included, from the symbol table of an ELF shared library.</summary>
public static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int FunctionType = 2;

    /// <summary>Offsets from the library's load address of the named functions that its symbol table holds.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file = File.ReadAllBytes(path);
        var span = new ReadOnlySpan<byte>(file);

        // Only 64-bit little-endian libraries are read; anything else finds nothing.
        if (file.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            return found;
        }

        ulong sectionsAt = BitConverter.ToUInt64(file, 0x28);
        int sectionSize = BitConverter.ToUInt16(file, 0x3A);
        int sectionCount = BitConverter.ToUInt16(file, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            int header = checked((int)sectionsAt + i * sectionSize);
            if (BitConverter.ToUInt32(file, header + 4) != SymbolTableSection)
            {
                continue;
            }

            int symbolsAt = checked((int)BitConverter.ToUInt64(file, header + 0x18));
            int symbolsSize = checked((int)BitConverter.ToUInt64(file, header + 0x20));
            int stringsSection = (int)BitConverter.ToUInt32(file, header + 0x28);
            int entrySize = checked((int)BitConverter.ToUInt64(file, header + 0x38));
            int stringsHeader = checked((int)sectionsAt + stringsSection * sectionSize);
            int stringsAt = checked((int)BitConverter.ToUInt64(file, stringsHeader + 0x18));
            for (int at = symbolsAt; at + entrySize <= symbolsAt + symbolsSize; at += entrySize)
            {
                if ((file[at + 4] & 0xf) != FunctionType)
                {
                    continue;
                }

                int nameAt = stringsAt + (int)BitConverter.ToUInt32(file, at);
                int end = Array.IndexOf(file, (byte)0, nameAt);
                string name = Encoding.ASCII.GetString(file, nameAt, end - nameAt);
                if (names.Contains(name))
                {
                    found[name] = BitConverter.ToUInt64(file, at + 8);
                }
            }
        }

        return found;
    }
}
