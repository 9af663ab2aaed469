using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>
/// Templates of the map's walking characters, one per character atlas, registered under the "NPCs" resource
/// folder (e.g. ".../NPCs/customer_1", and ".../NPCs/Cashier" for the default cashier). Each copy carries a map
/// object, a body sprite standing on the cell's centre, the "Walk" and "Idle" clips, the controller, the path requester and the path-following bridge.
/// </summary>
public static class WalkingCharacters
{
    public const string ArtFolder = "Assets/Game/Art/Characters";

    /// <summary>Template name and atlas of every character.</summary>
    public static readonly (string Name, string Atlas)[] Characters =
    {
        ("customer_1", "customer_1"), ("customer_2", "customer_2"), ("customer_3", "customer_3"),
        ("customer_4", "customer_4"), ("customer_5", "customer_5"), ("customer_6", "customer_6"),
        ("walker_1", "walker_1"), ("walker_2", "walker_2"), ("walker_3", "walker_3"),
        ("cashier", "cashier"), ("Cashier", "cashier"),
    };

    /// <summary>Walking speed in cells per second and clip rates of the templates.</summary>
    public const float WalkSpeed = 1.2f;
    public const float WalkFps = 8;
    public const float IdleFps = 2;

    /// <summary>The folder the templates are registered under.</summary>
    public static string Folder
    {
        get
        {
            var f = ConfigMgr.Instance.GetResourcePath("NPCs");
            return string.IsNullOrEmpty(f) ? "Assets/Game/Prefabs/NPCs" : f;
        }
    }

    public static string TemplatePath(string name) => Folder + "/" + name;

    /// <summary>Registers every character template that is not registered yet.</summary>
    public static void Register()
    {
        foreach (var (name, atlas) in Characters)
        {
            var path = TemplatePath(name);
            if (!Templates.Exists(path)) Templates.Register(path, Builder(name, atlas));
        }
    }

    /// <summary>The template of a character by name (registering them first); null, logged, when unknown.</summary>
    public static Template? Find(string name)
    {
        Register();
        return Templates.Find(TemplatePath(name));
    }

    /// <summary>A new character from its template, standing on iso cell <paramref name="cell"/>.</summary>
    public static IsometricAStarAI? Spawn(string name, Vector2 cell, Transform? parent = null)
    {
        var go = Find(name)?.Instantiate(parent);
        if (go == null) return null;
        var iso = go.GetComponent<IsometricObject>();
        if (iso != null) iso.position = new Vector3(cell, 0);
        return go.GetComponent<IsometricAStarAI>();
    }

    /// <summary>A template of one character from its atlas, for callers that keep their own.</summary>
    public static Template CreateTemplate(string name, string atlas) => new(name, Builder(name, atlas));

    private static Func<GameObject> Builder(string name, string atlas) => () => Build(name, atlas);

    // Missing pieces are logged by the content loader and leave frames empty.
    private static GameObject Build(string name, string atlas)
    {
        var go = new GameObject(name);
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(1, 1, 2);

        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        // Feet on the middle of the cell's diamond, not on its lowest corner.
        body.Transform.LocalPosition = new Vector3(0, MapBuilder.TileSize * 0.5f, 0);
        var renderer = body.AddComponent<SpriteRenderer>();

        var anim = go.AddComponent<IsometricFrameAnimation>();
        anim.spriteRenderer = renderer;
        anim.clips.Add(Clip(atlas, "Idle", 2, IdleFps));
        anim.clips.Add(Clip(atlas, "Walk", 4, WalkFps));
        renderer.Sprite = anim.clips[0].clip?.SWSprites.FirstOrDefault();

        var controller = go.AddComponent<IsometricCharacterController>();
        controller.speed = WalkSpeed;
        go.AddComponent<PathRequester>();
        go.AddComponent<IsometricAStarAI>();
        return go;
    }

    private static IsometricFrameAnimation.AnimationClipInfo Clip(string atlas, string clipName, int frames, float fps)
    {
        Sprite?[] Frames(string dir)
        {
            var list = new Sprite?[frames];
            for (var i = 0; i < frames; i++) list[i] = Content.LoadSprite($"{ArtFolder}/{atlas}#{clipName}_{dir}_{i}");
            return list;
        }
        return new IsometricFrameAnimation.AnimationClipInfo
        {
            name = clipName,
            clip = new IsometricFrameAnimation.AnimationClip { NWSprites = Frames("NW"), SWSprites = Frames("SW") },
            loop = true,
            fps = fps,
        };
    }
}
