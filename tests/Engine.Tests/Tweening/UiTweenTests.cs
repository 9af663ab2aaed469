/*
 * Checks the tween shortcuts for UI components against a headless host with an 800 x 600 screen
 * and a canvas of the same size. Each test builds elements under that canvas, starts tweens and
 * steps time in frames of 0.1 s before comparing properties. The second test also pins down when a
 * tween in a sequence reads its start value, which matters for animations that are interrupted and
 * rebuilt.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Tweening;

public class UiTweenTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock(), 800, 600);
    private readonly Canvas _canvas;

    public UiTweenTests()
    {
        // The full name is needed: inside Zorvat.Engine.Tests, a bare UI finds the test namespace
        // of that name before the imported class.
        _canvas = Zorvat.Engine.UI.UI.CreateCanvas("Canvas", new Vector2(800, 600));
    }

    public void Dispose() => _host.Dispose();

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    [Fact]
    public void Ui_shortcuts_animate_anchored_position_colour_alpha_and_fill()
    {
        var go = Zorvat.Engine.UI.UI.Create("gauge", _canvas.Transform);
        var rt = (RectTransform)go.Transform;
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        image.FillAmount = 0;
        var label = Zorvat.Engine.UI.UI.Create("label", rt).AddComponent<Zorvat.Engine.UI.Text>();

        // Four tweens run side by side for half of their one second, so each property should be
        // midway between its start and its target. The position starts at zero, giving 110 and 20.
        rt.TweenAnchorPos(new Vector2(220, 40), 1).SetEase(Ease.Linear);
        image.TweenFade(0, 1).SetEase(Ease.Linear);
        image.TweenFillAmount(1, 1).SetEase(Ease.Linear);
        label.TweenColor(new Color(0, 0, 0, 0), 1).SetEase(Ease.Linear);
        _host.RunFor(0.5, 0.1);

        Near(110, rt.AnchoredPosition.X);
        Near(20, rt.AnchoredPosition.Y);
        Near(0.5f, image.Color.A);
        // The fade may change alpha alone, so green keeps its 0.4. TweenColor below moves every
        // channel, which is why the label's red and alpha both reach 0.5.
        Near(0.4f, image.Color.G);
        Near(0.5f, image.FillAmount);
        Near(0.5f, label.Color.R);
        Near(0.5f, label.Color.A);
    }

    [Fact]
    public void A_slide_rebuilt_after_a_kill_starts_from_where_the_last_one_stopped()
    {
        var rt = (RectTransform)Zorvat.Engine.UI.UI.Create("w", _canvas.Transform).Transform;
        rt.AnchoredPosition = new Vector2(220, 5);
        // Builds a new sequence per call: slide in to 0, wait 2 s, slide back to 220, 3 s in all.
        // The start positions are not fixed here; each move reads its own when it begins.
        Sequence Slide() => Tween.Sequence()
            .Append(rt.TweenAnchorPosX(0, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(2)
            .Append(rt.TweenAnchorPosX(220, 0.5f).SetEase(Ease.Linear));

        var first = Slide();
        _host.RunFor(0.3, 0.1);
        first.Kill();
        // After 0.3 of 0.5 s, 60 percent of the way is done: 220 * 0.4 = 88. The kill leaves the
        // element there.
        Near(88, rt.AnchoredPosition.X);
        Slide();
        _host.RunFor(0.3, 0.1);
        // The rebuilt slide goes from 88 to 0, so 60 percent leaves 35.2. Starting from 220 again
        // would make the element jump.
        Near(88 - 88 * 0.6f, rt.AnchoredPosition.X);
        // Brings the total to 3.3 s, past the end of the sequence. X is back at 220, and Y was
        // never touched by the X-only tweens.
        _host.RunFor(3, 0.1);
        Near(220, rt.AnchoredPosition.X);
        Near(5, rt.AnchoredPosition.Y);
    }
}
