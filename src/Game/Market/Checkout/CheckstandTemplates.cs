using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;
using static Zorvat.World.PlaceableTemplates;

namespace Zorvat.Supermarket;

/// <summary>
/// The checkstands' templates: one per checkstand row of the shelf table, built in code from its picture and
/// sidecar. The placed ones are kept by <see cref="Checkstands"/>.
/// </summary>
public static class CheckstandTemplates
{
    /// <summary>Checkstands' pictures lie with the shelves'.</summary>
    public const string ArtDir = ShelfTemplates.ArtDir;

    /// <summary>Puts the checkout HUDs' builders in place (again, after a test cleared them), with the rest of the market floor's.</summary>
    public static void RegisterGui() => ShelfGui.Register();

    /// <summary>Registers a template for every checkstand row that has none yet; safe to call again.</summary>
    public static void Register()
    {
        PlaceableTemplates.Register(ConfigMgr.Instance.shelfs.mDataMap.Values.Where(r => r.id < ShelfTemplates.FirstShelfId),
            r => r.prefab, ShelfMgr.TemplatePath, Build);
    }

    public static GameObject Build(Configs.ShelfData row)
    {
        var art = ArtDir + "/" + row.prefab;
        var (go, _, click, mid, top) = IndoorFrame("Checkstand" + row.id, art, ReadSidecar(art, new Vector2(2, 1)).Cells, 1.5f, 1);
        var c = Attach<Checkstand>(go, row.id, click);
        c.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        c.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }
}
