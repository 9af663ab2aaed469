/*
 * Loads a folder of numbered pictures as a clip and plays it into a raw image. Load reads and
 * checks clip.json first, then loads all frames, so a FrameClip never holds a partial set.
 * FramePlayer needs its clip and target image set before Play. From then on Update turns elapsed
 * time into a frame index and raises the end event once per Play.
 */
using System.Text.Json;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// A video clip in the game's own format: a folder holding "clip.json" ({"frameRate": 12, "frameCount": 36,
/// "width": 480, "height": 270}) and the frames "frame_000.png", "frame_001.png" ... in order.
/// </summary>
public sealed class FrameClip
{
    private FrameClip(string name, float frameRate, int width, int height, Texture[] frames)
    {
        Name = name;
        FrameRate = frameRate;
        Width = width;
        Height = height;
        Frames = frames;
    }

    public string Name { get; }
    public float FrameRate { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<Texture> Frames { get; }
    /// <summary>
    /// Seconds of play: 36 frames at 12 per second last 3.
    /// </summary>
    public float Length => Frames.Count / FrameRate;

    /// <summary>
    /// Pads to at least three digits: index 7 gives frame_007.png, index 1000 gives frame_1000.png.
    /// </summary>
    public static string FramePath(string folder, int index) => $"{folder}/frame_{index:000}.png";

    /// <summary>The clip in that folder, or null (logged) when its description or a frame is missing or broken.</summary>
    public static FrameClip? Load(string folder)
    {
        if (!Content.Exists(folder + "/clip.json")) return null;
        var text = Content.LoadText(folder + "/clip.json");
        if (text == null) return null;
        float fps;
        int count, width, height;
        try
        {
            // A missing property, a number written as a string and a count such as 36.5 each throw
            // a different exception, and the filter below covers them.
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            fps = r.GetProperty("frameRate").GetSingle();
            count = r.GetProperty("frameCount").GetInt32();
            width = r.GetProperty("width").GetInt32();
            height = r.GetProperty("height").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"Video '{folder}': clip.json is not readable ({e.Message}).");
            return null;
        }
        // Written as a negated test so that NaN would fail as well; the rate is later a divisor in
        // Length.
        if (!(fps > 0) || count <= 0 || width <= 0 || height <= 0)
        {
            Log.Error($"Video '{folder}': clip.json needs a positive frame rate, frame count and size.");
            return null;
        }
        var frames = new Texture[count];
        for (var i = 0; i < count; i++)
        {
            var t = Content.LoadTexture(FramePath(folder, i));
            if (t == null) return null; // logged by the loader
            frames[i] = t;
        }
        // The name is the last folder part: "Videos/intro" gives "intro".
        var slash = folder.LastIndexOf('/');
        return new FrameClip(slash >= 0 ? folder[(slash + 1)..] : folder, fps, width, height, frames);
    }
}

/// <summary>Plays a <see cref="FrameClip"/> into a raw image, on real time; raises <see cref="LoopPointReached"/> at the end.</summary>
public sealed class FramePlayer : Component
{
    private double _time;
    /// <summary>
    /// Index of the frame now in the image; -1 matches no frame, so Play can draw frame 0 again.
    /// </summary>
    private int _shown = -1;

    public FrameClip? clip;
    public RawImage? targetImage;
    public bool IsPlaying { get; private set; }
    public event Action? LoopPointReached;

    public void Play()
    {
        _time = 0;
        _shown = -1;
        IsPlaying = true;
        ShowFrame(0);
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying || clip == null) return;
        _time += Time.UnscaledDeltaTime;
        // Time picks the frame, so a slow update skips frames instead of slowing the clip. At 12
        // per second, 0.25 s gives frame 3.
        var index = (int)(_time * clip.FrameRate);
        if (index >= clip.Frames.Count)
        {
            // Cleared before the event, so a listener may call Play again and keep it running.
            IsPlaying = false;
            LoopPointReached?.Invoke();
            return;
        }
        ShowFrame(index);
    }

    private void ShowFrame(int index)
    {
        if (clip == null || targetImage == null || index == _shown || index >= clip.Frames.Count) return;
        _shown = index;
        targetImage.Texture = clip.Frames[index];
    }
}
