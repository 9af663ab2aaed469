/*
 * Breaks the bytes of a real font in chosen ways and expects FontFace.Load to return null and log
 * an error. Each entry in Damage pairs a function that alters the bytes with a fragment of the
 * message it must cause, and TableRecord and TableOffset find the fields to alter. The constructor
 * and Dispose attach and detach the log handler around each case. A closing test runs
 * FontFileCheck over the intact files.
 */
using System.Buffers.Binary;
using Xunit;
using Zorvat.Engine.Text;

namespace Zorvat.Engine.Tests.Text;

/// <summary>A damaged font file must be refused with its name and what is wrong, never handed to the rasteriser.</summary>
public sealed class DamagedFontTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = new();

    public DamagedFontTests() => Log.Written += OnLog;
    public void Dispose() => Log.Written -= OnLog;
    /// <summary>
    /// The event is static, so messages may arrive from other threads; the lock keeps the additions
    /// from colliding.
    /// </summary>
    private void OnLog(LogLevel level, string message) { lock (_log) _log.Add((level, message)); }

    private static byte[] Regular()
    {
        var folder = FontLibrary.LocateFolder() ?? throw new InvalidOperationException("no fonts folder");
        return File.ReadAllBytes(Path.Combine(folder, FontLibrary.RegularFile));
    }

    /// <summary>
    /// Returns where the directory entry starts, not the table. Entries are 16 bytes each after a
    /// 12-byte header, so the third is at 12 + 16 * 2 = 44.
    /// </summary>
    private static int TableRecord(byte[] data, string tag)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (var i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(data, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException("no " + tag);
    }

    /// <summary>
    /// An entry holds tag, checksum, offset and length, four bytes each, so the offset is at +8. It
    /// counts from the start of the file.
    /// </summary>
    private static int TableOffset(byte[] data, string tag) =>
        (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(TableRecord(data, tag) + 8));

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut to its header", d => d[..40], "table directory runs past" },
        { "cut in half", d => d[..(d.Length / 2)], "lies outside the file" },
        { "zeroed", d => new byte[d.Length], "not a TrueType font" },
        { "no tables", d => { var c = (byte[])d.Clone(); c[4] = c[5] = 0; return c; }, "table directory is empty" },
        { "a table beyond the end", d => { var c = (byte[])d.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(TableRecord(c, "glyf") + 8), 0x7FFF0000); return c; }, "glyf lies outside" },
        { "a glyph beyond its table", d =>
            {
                var c = (byte[])d.Clone();
                var loca = TableOffset(c, "loca");
                // This field of head tells whether loca stores 4-byte offsets or 2-byte offsets
                // that are halved. The damage must match that width to hit entry 5, which ends
                // glyph 4 and starts glyph 5.
                var longOffsets = BinaryPrimitives.ReadInt16BigEndian(c.AsSpan(TableOffset(c, "head") + 50)) == 1;
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(loca + 4 * 5), 0x7FFFFFF0);
                else BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(loca + 2 * 5), 0xFFF0);
                return c;
            }, "glyph" },
        { "a character map beyond its table", d =>
            {
                var c = (byte[])d.Clone();
                // The cmap header takes 4 bytes and the first record has its subtable offset 4
                // bytes in, hence +8.
                BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(TableOffset(c, "cmap") + 8), 0x00FFFFFF);
                return c;
            }, "character map" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_face_is_refused_with_its_name_and_the_fault(string kind, Func<byte[], byte[]> damage, string fault)
    {
        // The kind only labels the case in the test results.
        _ = kind;
        Assert.Null(FontFace.Load(damage(Regular()), "Broken.ttf"));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains("Broken.ttf") && l.Message.Contains(fault));
    }

    [Fact]
    public void The_shipped_faces_pass_the_check()
    {
        var folder = FontLibrary.LocateFolder()!;
        foreach (var file in Directory.GetFiles(folder, "*.ttf"))
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(file)));
    }
}
