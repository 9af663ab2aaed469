/*
 * Packs the map's pictures afresh and holds the result against the committed bundle: the index
 * text, then each page's pixels, then the number of pages. It then checks the fresh packing itself
 * for pieces that leave their page, overlap or are missing. Those checks take a piece's Page as an
 * index into the result's Pages.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.MapAtlas;

namespace Zorvat.Tests.Bundle;

/// <summary>The map's atlas pages and their index in the bundle are what the packer makes of the map's pictures now.</summary>
public class MapAtlasTests
{
    [Fact]
    public void The_committed_atlas_pages_and_index_are_what_the_packer_makes_of_the_pictures_in_the_tree()
    {
        var result = AtlasPacker.Pack(Shipped.ContentRoot);
        const string remedy = "run `dotnet run --project tools/MapAtlas` and commit the result";
        var index = Path.Combine(Shipped.ContentRoot, AtlasPacker.IndexPath);
        Assert.True(File.Exists(index) && File.ReadAllText(index) == result.IndexJson(), $"{AtlasPacker.IndexPath} is stale: {remedy}.");
        foreach (var (path, image) in result.Pages)
        {
            // Pages are compared as decoded pixels, so a PNG encoded differently but showing the
            // same picture still passes.
            var committed = Content.DecodeImage(File.ReadAllBytes(Path.Combine(Shipped.ContentRoot, path + ".png")), path);
            Assert.True(committed != null && committed.Width == image.Width && committed.Height == image.Height && committed.Pixels.AsSpan().SequenceEqual(image.Pixels),
                $"{path} is stale: {remedy}.");
        }
        // The loop above visits only packed pages, so a leftover page file shows up only in this
        // count.
        var pages = Directory.GetFiles(Path.Combine(Shipped.ContentRoot, AtlasPacker.AtlasFolder), "*.png").Length;
        Assert.True(pages == result.Pages.Count, $"{pages} pages in the bundle, {result.Pages.Count} packed: {remedy}.");

        // Every map picture the page could hold is on one, each within its page and apart from the others' padding.
        foreach (var group in result.Pieces.GroupBy(p => p.Page))
        {
            var page = result.Pages[group.Key].Image;
            var rects = group.Select(p => new RectInt(p.X - AtlasPacker.Padding, p.Y - AtlasPacker.Padding, p.Width + 2 * AtlasPacker.Padding, p.Height + 2 * AtlasPacker.Padding)).ToList();
            Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= page.Width && r.Y + r.Height <= page.Height, r.ToString()));
            // Strict comparisons let padded rectangles touch: x spans 0 to 10 and 10 to 20 pass,
            // while 0 to 11 and 10 to 20 fail if the y spans overlap too.
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].X < rects[j].X + rects[j].Width && rects[j].X < rects[i].X + rects[i].Width &&
                                 rects[i].Y < rects[j].Y + rects[j].Height && rects[j].Y < rects[i].Y + rects[i].Height, $"{rects[i]} overlaps {rects[j]}");
        }
        var pictures = Directory.GetFiles(Path.Combine(Shipped.ContentRoot, AtlasPacker.MapFolder), "*.png", SearchOption.AllDirectories).Length;
        Assert.Equal(pictures, result.Pieces.Count);
    }
}
