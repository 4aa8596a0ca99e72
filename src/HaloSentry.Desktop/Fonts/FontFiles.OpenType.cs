using System.Buffers.Binary;

namespace HaloSentry.Desktop;

// Reading OpenType files: a face of a collection as a file of its own, glyph coverage, vertical metrics.
public static partial class FontFiles
{
    // ---- font collections ---------------------------------------------------------------------
    const uint CollectionTag = 0x74746366; // 'ttcf'
    const uint CmapTag = 0x636D6170;       // 'cmap'
    const uint HheaTag = 0x68686561;       // 'hhea'

    /// <summary>
    /// The bytes of one face as a plain font file. The rasterizer reads only the first face of a
    /// collection and rejects the collection header, so a face of a collection is put together from the
    /// file on its own: its table directory and the tables it uses, read one by one. Nothing else of the
    /// collection (the other faces' tables) is read, and the file is never held twice.
    /// </summary>
    public static byte[] FaceBytes(FontFace face)
    {
        using var file = File.OpenRead(face.File);
        var head = new byte[12];
        if (file.Length < 12 || ReadAt(file, 0, head) < 12 || BinaryPrimitives.ReadUInt32BigEndian(head) != CollectionTag)
            return File.ReadAllBytes(face.File);
        try
        {
            var (dir, tables) = FaceDirectory(file, face);
            int dirSize = 12 + 16 * tables.Length;
            long total = dirSize;
            foreach (var t in tables) total += Align4(t.length);
            var result = new byte[checked((int)total)];
            ReadExactly(file, dir, result.AsSpan(0, 12));
            int at = dirSize;
            for (int i = 0; i < tables.Length; i++)
            {
                var (tag, checksum, offset, length) = tables[i];
                var entry = result.AsSpan(12 + 16 * i, 16);
                BinaryPrimitives.WriteUInt32BigEndian(entry, tag);
                BinaryPrimitives.WriteUInt32BigEndian(entry[4..], checksum);
                BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
                BinaryPrimitives.WriteUInt32BigEndian(entry[12..], length);
                ReadExactly(file, offset, result.AsSpan(at, (int)length));
                at += (int)Align4(length);
            }
            return result;
        }
        // A face directory or table that points outside the file.
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
        {
            throw new InvalidDataException($"\"{face}\" is a broken font collection.");
        }
    }

    static long Align4(uint n) => (n + 3L) & ~3L;

    /// <summary>Where a face's table directory starts, and its tables (tag, checksum, offset, length) as the file has them.</summary>
    static (long dir, (uint tag, uint checksum, uint offset, uint length)[] tables) FaceDirectory(FileStream file, FontFace face)
    {
        var word = new byte[4];
        long dir = 0;
        ReadExactly(file, 0, word);
        if (BinaryPrimitives.ReadUInt32BigEndian(word) == CollectionTag)
        {
            ReadExactly(file, 8, word);
            uint count = BinaryPrimitives.ReadUInt32BigEndian(word);
            int index = face.Index >= 0 && face.Index < count ? face.Index : 0;
            ReadExactly(file, 12 + 4 * index, word);
            dir = BinaryPrimitives.ReadUInt32BigEndian(word);
        }
        var header = new byte[12];
        ReadExactly(file, dir, header);
        int n = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var entries = new byte[16 * n];
        ReadExactly(file, dir + 12, entries);
        var tables = new (uint, uint, uint, uint)[n];
        for (int i = 0; i < n; i++)
        {
            var e = entries.AsSpan(16 * i);
            tables[i] = (BinaryPrimitives.ReadUInt32BigEndian(e), BinaryPrimitives.ReadUInt32BigEndian(e[4..]),
                BinaryPrimitives.ReadUInt32BigEndian(e[8..]), BinaryPrimitives.ReadUInt32BigEndian(e[12..]));
            if ((long)tables[i].Item3 + tables[i].Item4 > file.Length) throw new EndOfStreamException();
        }
        return (dir, tables);
    }

    static int ReadAt(FileStream file, long offset, Span<byte> into)
    {
        file.Position = offset;
        int got = 0;
        while (got < into.Length)
        {
            int n = file.Read(into[got..]);
            if (n == 0) break;
            got += n;
        }
        return got;
    }

    static void ReadExactly(FileStream file, long offset, Span<byte> into)
    {
        if (offset < 0 || ReadAt(file, offset, into) < into.Length) throw new EndOfStreamException();
    }

    /// <summary>
    /// Whether a face covers a character; false for a file that cannot be read or is broken. Only the
    /// face's character map is read, so asking of a large collection costs next to nothing.
    /// </summary>
    public static bool HasGlyph(FontFace face, int codepoint)
    {
        try
        {
            using var file = File.OpenRead(face.File);
            var (_, tables) = FaceDirectory(file, face);
            foreach (var (tag, _, offset, length) in tables)
            {
                if (tag != CmapTag) continue;
                var cmap = new byte[length];
                ReadExactly(file, offset, cmap);
                return CmapHas(cmap, codepoint);
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// A face's vertical metrics in font units (ascender, descender, line gap), read from its horizontal
    /// header alone, so a face's line box is known without reading the face. Null for a broken file.
    /// </summary>
    public static (int ascender, int descender, int lineGap)? VerticalMetrics(FontFace face)
    {
        try
        {
            using var file = File.OpenRead(face.File);
            var (_, tables) = FaceDirectory(file, face);
            foreach (var (tag, _, offset, length) in tables)
            {
                if (tag != HheaTag || length < 10) continue;
                var hhea = new byte[10];
                ReadExactly(file, offset, hhea);
                return (BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6)),
                    BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(8)));
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Looks a character up in a character map table (the Unicode subtables of format 4 and 12).</summary>
    static bool CmapHas(ReadOnlySpan<byte> cmap, int codepoint)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int at = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[at..]);
            if (format == 12) format12 = at;
            else if (format == 4) format4 = at;
        }
        if (format12 >= 0)
        {
            var t = cmap[format12..];
            long groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (int g = 0; g < groups; g++)
            {
                var grp = t.Slice(16 + 12 * g, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(grp), end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                if ((uint)codepoint >= start && (uint)codepoint <= end)
                    return BinaryPrimitives.ReadUInt32BigEndian(grp[8..]) + ((uint)codepoint - start) != 0;
            }
            return false;
        }
        if (format4 < 0 || codepoint > 0xFFFF) return false;
        var f = cmap[format4..];
        int segments = BinaryPrimitives.ReadUInt16BigEndian(f[6..]) / 2;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + 2 * s)..]);
            if (codepoint > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + 2 * s)..]);
            if (codepoint < start) return false;
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + 2 * s)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(f[(ranges + 2 * s)..]);
            if (range == 0) return ((codepoint + delta) & 0xFFFF) != 0;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(f[(ranges + 2 * s + range + 2 * (codepoint - start))..]);
            return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
        }
        return false;
    }

    /// <summary>Whether a font file's character map covers a character (read from the file, no rendering).</summary>
    public static bool HasGlyph(byte[] fontData, int codepoint)
    {
        try
        {
            var info = StbTrueTypeSharp.StbTrueType.CreateFont(fontData, 0);
            if (info == null) return false;
            try { return StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0; }
            finally { info.Dispose(); }
        }
        catch (Exception)
        {
            return false;
        }
    }
}
