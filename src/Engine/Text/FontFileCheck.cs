/*
 * Walks a font file's table directory and the tables the checks rely on, and returns the first
 * problem as a sentence fragment, or null when none is found. FontFace.Load calls Problem before
 * parsing and logs the fragment after the font's name. The steps build on each other: the
 * directory must pass before a table is sliced, and the head, maxp and hhea values supply the
 * counts and offset format used on hmtx and loca. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Zorvat.Engine.Text;

/// <summary>
/// Checks a TrueType file's structure before the rasteriser sees it. The rasteriser trusts every offset in
/// the file, so a damaged font would otherwise crash the process at the first glyph it draws.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>
    /// A table's byte range, counted from the start of the file.
    /// </summary>
    private readonly record struct Table(uint Offset, uint Length);

    /// <summary>Null when the file is usable; otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "the file is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == 0x74746366) return "font collections are not supported";
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (numTables == 0) return "its table directory is empty";
        if (12 + 16L * numTables > data.Length) return "its table directory runs past the end of the file";

        var tables = new Dictionary<uint, Table>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = data.Slice(12 + 16 * i, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Summed as 64-bit, since two uints can wrap: 0xFFFFFFF0 + 0x20 would become 0x10 and
            // pass. Passing also proves both values fit an int, which the casts in Slice depend
            // on.
            if ((ulong)offset + length > (ulong)data.Length) return $"table {TagName(tag)} lies outside the file";
            // A repeated tag replaces the earlier record, so the later one is what gets checked.
            tables[tag] = new Table(offset, length);
        }

        // Must precede the lookups below, whose indexer throws on a missing key.
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!tables.ContainsKey(Tag(required))) return $"it has no {required} table";

        var head = Slice(data, tables[Tag("head")]);
        if (head.Length < 54) return "its head table is cut short";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (longOffsets is not (0 or 1)) return "its head table names an unknown offset format";

        var maxp = Slice(data, tables[Tag("maxp")]);
        if (maxp.Length < 6) return "its maxp table is cut short";
        var numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);

        var hhea = Slice(data, tables[Tag("hhea")]);
        if (hhea.Length < 36) return "its hhea table is cut short";
        var numMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (numMetrics == 0 || numMetrics > numGlyphs) return "its hhea table counts the wrong number of metrics";
        // Each metric takes four bytes, so 3 metrics need at least 12.
        if (tables[Tag("hmtx")].Length < numMetrics * 4L) return "its hmtx table is cut short";

        var problem = CheckLoca(Slice(data, tables[Tag("loca")]), longOffsets == 1, numGlyphs, tables[Tag("glyf")].Length);
        return problem ?? CheckCmap(Slice(data, tables[Tag("cmap")]));
    }

    private static string? CheckLoca(ReadOnlySpan<byte> loca, bool longOffsets, int numGlyphs, uint glyfLength)
    {
        var size = longOffsets ? 4 : 2;
        // There is one entry more than there are glyphs, the last marking where the final glyph
        // ends: 3 glyphs with 2-byte entries need 8 bytes.
        if (loca.Length < (numGlyphs + 1L) * size) return "its loca table is cut short";
        uint previous = 0;
        for (var g = 0; g <= numGlyphs; g++)
        {
            // Short entries hold half the byte offset, so a stored 50 means byte 100.
            var at = longOffsets
                ? BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..])
                : BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2u;
            // Offsets may repeat (an empty glyph) but not fall, which keeps each glyph's range
            // inside glyf.
            if (at < previous || at > glyfLength) return $"glyph {g} lies outside its glyf table";
            previous = at;
        }
        return null;
    }

    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its cmap table is cut short";
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8L * count > cmap.Length) return "its cmap table is cut short";
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            // Ensures the format and a 16-bit length can be read, and that the offset fits an int.
            if (offset + 4L > cmap.Length) return "a character map lies outside its cmap table";
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            // The length field's place and width depend on the format: 16 bits at byte 2, or 32
            // bits at byte 4, which needs eight bytes present.
            long length = format switch
            {
                0 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)offset + 2)..]),
                12 or 13 when offset + 8L <= cmap.Length => BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)offset + 4)..]),
                _ => 0,
            };
            if (offset + length > cmap.Length) return "a character map runs past its cmap table";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, Table t) => data.Slice((int)t.Offset, (int)t.Length);

    /// <summary>
    /// Packs the first character highest, matching the big-endian read of the directory: "cmap"
    /// gives 0x636D6170. Needs at least four characters.
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagName(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            // Unprintable bytes become '?' to keep the message readable: 0x676C0066 gives "gl?f".
            var b = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = b is >= ' ' and <= '~' ? b : '?';
        }
        return new string(c);
    }
}
