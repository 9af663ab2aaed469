/*
 * Steps through a character's sprite frames over time and writes the current one, flipped when
 * needed, to a SpriteRenderer. Awake indexes the clips by name and starts the first; the Play
 * overloads and SetDirection end in StartClip, which sets the current frames, interval, loop and
 * mirror state. Update then advances the frame index from that state and ShowFrame draws it.
 * Playing by name finds nothing until Awake has filled the index.
 */
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// Four-direction sprite clips of a map character. Only the two left-facing directions are drawn; SE and NE
/// show the SW and NW frames mirrored.
/// </summary>
public sealed class IsometricFrameAnimation : Component
{
    /// <summary>Facing on the map: +y is NW, −x is SW, −y is SE and +x is NE.</summary>
    public enum Direction { NW = 0, SW = 1, SE = 2, NE = 3 }

    public sealed class AnimationClip
    {
        public Sprite?[] NWSprites = Array.Empty<Sprite?>();
        public Sprite?[] SWSprites = Array.Empty<Sprite?>();
    }

    public sealed class AnimationClipInfo
    {
        public string name = "";
        public AnimationClip? clip;
        public bool loop = true;
        public float fps = 12;
    }

    public SpriteRenderer? spriteRenderer;
    public List<AnimationClipInfo> clips = new();
    public readonly Dictionary<string, AnimationClipInfo> clipInfos = new();

    public string currentClipName { get; private set; } = "";
    public Sprite?[] currentSprites { get; private set; } = Array.Empty<Sprite?>();
    public int currentClipIndex { get; private set; }
    public float currentClipInterval { get; private set; }
    public Direction currentDir { get; private set; } = Direction.SW;
    public bool isCurrentLoop { get; private set; }
    public bool isCurrentMirror { get; private set; }
    public float playOldTime { get; private set; }
    public float playCurTime { get; private set; }

    protected override void Awake()
    {
        if (!spriteRenderer.Alive()) spriteRenderer = GameObject.GetComponentInChildren<SpriteRenderer>(true);
        // The index is built once here, so a clip added to the list later is not found by name.
        // When two clips share a name, the later one wins.
        clipInfos.Clear();
        foreach (var c in clips)
            if (c != null) clipInfos[c.name] = c;
        if (clips.Count > 0 && clips[0] != null) Play(clips[0].name);
    }

    public void Play(string clipName) => Play(clipName, currentDir, false);

    public void Play(string clipName, Direction dir, bool immediate)
    {
        if (!clipInfos.TryGetValue(clipName ?? "", out var info)) return;
        Play(info, dir, immediate);
    }

    public void Play(AnimationClipInfo clipInfo, Direction dir, bool immediate)
    {
        if (clipInfo == null) return;
        // Only a change of facing or of clip name rewinds to frame 0, so callers may repeat the
        // same Play without restarting the walk cycle.
        if (dir != currentDir)
        {
            currentClipIndex = 0;
            currentDir = dir;
        }
        StartClip(clipInfo, immediate);
    }

    public void SetDirection(Direction dir, bool immediate) => Play(currentClipName, dir, immediate);

    private void StartClip(AnimationClipInfo info, bool immediate)
    {
        if (info.name != currentClipName)
        {
            currentClipIndex = 0;
            currentClipName = info.name;
        }
        // A zero or negative rate would stall the clip on its first frame for ever; it then never advances.
        currentClipInterval = info.fps > 0 ? 1f / info.fps : float.PositiveInfinity;
        isCurrentLoop = info.loop;
        var clip = info.clip;
        switch (currentDir)
        {
            case Direction.NW: currentSprites = clip?.NWSprites ?? Array.Empty<Sprite?>(); isCurrentMirror = false; break;
            case Direction.SW: currentSprites = clip?.SWSprites ?? Array.Empty<Sprite?>(); isCurrentMirror = false; break;
            case Direction.SE: currentSprites = clip?.SWSprites ?? Array.Empty<Sprite?>(); isCurrentMirror = true; break;
            default: currentSprites = clip?.NWSprites ?? Array.Empty<Sprite?>(); isCurrentMirror = true; break;
        }
        // An equally named clip with fewer frames keeps the old index: at index 3, a two-frame
        // clip starts again from 0.
        if (currentClipIndex >= currentSprites.Length) currentClipIndex = 0;
        // Without immediate, the old picture stays until Update next finds a frame due.
        if (immediate) ShowFrame();
    }

    protected override void Update()
    {
        playCurTime += Time.DeltaTime;
        if (playCurTime - playOldTime < currentClipInterval) return;
        var n = currentSprites.Length;
        currentClipIndex++;
        if (currentClipIndex >= n) currentClipIndex = isCurrentLoop ? 0 : Math.Max(n - 1, 0);
        // Moving on by one interval, not to the current time, carries the remainder over: at 8 fps
        // (0.125 s), a step taken at 0.15 s leaves 0.025 s towards the next. A long frame is
        // caught up one step per Update.
        playOldTime += currentClipInterval;
        ShowFrame();
    }

    private void ShowFrame()
    {
        // With no frames, the renderer keeps its last picture and flip.
        if (!spriteRenderer.Alive() || currentSprites.Length == 0) return;
        spriteRenderer!.Sprite = currentSprites[Math.Clamp(currentClipIndex, 0, currentSprites.Length - 1)];
        spriteRenderer.FlipX = isCurrentMirror;
    }
}
