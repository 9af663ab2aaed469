using System.Text;
using System.Text.RegularExpressions;
using Xunit;
using Zorvat.Engine.Text;
using Zorvat.Tests.Bundle;

namespace Zorvat.Tests.Bundle;

public sealed partial class GlyphCoverageTests
{
    // Marks that only steer how their neighbours are drawn; a font need not have them.
    private static bool IsModifier(int c) => c is 0x200D or >= 0xFE00 and <= 0xFE0F or 0xFEFF;

    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"|'(?:[^'\\\\\\n]|\\\\.)+'")]
    private static partial Regex Literal();

    /// <summary>Every non-ASCII character the player can be shown, with where it was found first.</summary>
    private static Dictionary<int, string> ShownCharacters()
    {
        var found = new Dictionary<int, string>();
        void Scan(string text, string where)
        {
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value > 0x7F && !IsModifier(rune.Value)) found.TryAdd(rune.Value, where);
        }

        // Every config table, the language table among them, in all four languages.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Shipped.ContentRoot, "Assets", "Game", "Configs"), "*.json"))
            Scan(File.ReadAllText(file), Path.GetFileName(file));
        // The game's own texts: its string and character literals (comments are never drawn).
        var src = Path.Combine(Shipped.RepoRoot, "src", "Game");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            foreach (var line in File.ReadLines(file))
            {
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal().Matches(line)) Scan(m.Value, Path.GetRelativePath(src, file));
            }
        }
        return found;
    }

    private static Font ShippedFont(string file)
    {
        var dir = Path.Combine(Shipped.ContentRoot, "Fonts");
        var faces = new[] { file, FontLibrary.CjkFile }.Select(f => FontFace.LoadFile(Path.Combine(dir, f))).ToList();
        Assert.All(faces, f => Assert.NotNull(f));
        return new Font(file, faces!);
    }

    [Theory]
    [InlineData(FontLibrary.RegularFile)]
    [InlineData(FontLibrary.BoldFile)]
    public void Every_character_of_the_tables_and_the_game_texts_is_in_a_shipped_font(string file)
    {
        var font = ShippedFont(file);
        var shown = ShownCharacters();
        // The scan must reach the Chinese texts, or it proves nothing.
        Assert.Contains('确', shown.Keys);

        var missing = shown.Where(c => !font.HasCharacter(c.Key))
            .Select(c => $"U+{c.Key:X4} {char.ConvertFromUtf32(c.Key)} ({c.Value})")
            .ToList();
        Assert.True(missing.Count == 0, "Drawn as boxes:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_finger_and_the_closed_sign_that_no_font_has_ship_as_pictures()
    {
        var font = ShippedFont(FontLibrary.RegularFile);
        Assert.False(font.HasCharacter(0x1F446));
        Assert.False(font.HasCharacter(0x26D4));
        foreach (var picture in new[] { "finger", "closed" })
            Assert.True(File.Exists(Path.Combine(Shipped.ContentRoot, Zorvat.GameUI.UISkin.HintsFolder + picture + ".png")), picture);
    }
}
