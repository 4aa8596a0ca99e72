using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace HaloSentry.Packaging.Tests;

/// <summary>The Win32 resources of a PE file, by type: the data of every resource of that type (all names and languages).</summary>
public static class PeResources
{
    public const int Icon = 3, GroupIcon = 14, Version = 16, Manifest = 24;

    public static Dictionary<int, List<byte[]>> Read(PEReader pe)
    {
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var found = new Dictionary<int, List<byte[]>>();
        if (dir.Size == 0) return found;
        var section = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent(0, dir.Size).ToArray();

        // A directory: 16 bytes of header ending in the counts of named and numbered entries, then 8 bytes an
        // entry: the name or number, and an offset with its top bit set for a directory below.
        IEnumerable<(uint id, uint offset)> Entries(uint at)
        {
            int count = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan((int)at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan((int)at + 14));
            for (int i = 0; i < count; i++)
            {
                int e = (int)at + 16 + 8 * i;
                yield return (BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan(e)), BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan(e + 4)));
            }
        }

        void Leaves(uint offset, List<byte[]> into)
        {
            if ((offset & 0x80000000) != 0)
            {
                foreach (var (_, below) in Entries(offset & 0x7FFFFFFF)) Leaves(below, into);
                return;
            }
            // A data entry: the data's address in the image and its size.
            int rva = (int)BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan((int)offset));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(section.AsSpan((int)offset + 4));
            into.Add(pe.GetSectionData(rva).GetContent(0, size).ToArray());
        }

        foreach (var (type, offset) in Entries(0))
        {
            if ((type & 0x80000000) != 0) continue; // types named by a string are not the standard ones
            var list = new List<byte[]>();
            Leaves(offset, list);
            found[(int)type] = list;
        }
        return found;
    }
}
