/*
 * Checks how fades and delayed hides act together on a widget's alpha and its Active flag. Each
 * test starts tweens on a fresh engine and widget, then lets Play advance time in small frames and
 * looks at the widget before and after the due moment. Showing the widget, killing its tweens or
 * asking for another hide in between decides whether the pending hide still takes effect.
 */
using Pelora.Host.Tweens;
using Pelora.Host.Widgets;
using Xunit;

namespace Pelora.Tests.Host;

public sealed class TweenTests
{
    private static void Play(Pelora.Host.Engine engine, double seconds)
    {
        // Rounding in the sum can add one frame, so the tests look well before or after a tween's
        // end, not exactly at it.
        for (double t = 0; t < seconds; t += 0.02) engine.Frame(0.02);
    }

    [Fact]
    public void AFadeThatHidesSwitchesTheWidgetOffAtItsEnd()
    {
        using var engine = TestPlatform.Engine();
        var w = new Widget();
        bool then = false;
        engine.Tweens.Fade(w, 0, 0.2).Hides(w, () => then = true);
        Play(engine, 0.1);
        Assert.True(w.Active);
        Play(engine, 0.2);
        Assert.False(w.Active);
        Assert.True(then);
        Assert.Equal(0, w.Alpha);
    }

    /// <summary>How a widget is shown again while its fade-out still runs.</summary>
    public static TheoryData<string> Shows => ["switched on", "tweens killed", "fade in"];

    [Theory]
    [MemberData(nameof(Shows))]
    public void AWidgetShownBeforeItsHideEndsStaysOn(string show)
    {
        using var engine = TestPlatform.Engine();
        var w = new Widget();
        bool then = false;
        engine.Tweens.Fade(w, 0, 0.2).Hides(w, () => then = true);
        Play(engine, 0.1);
        // Kept to prove later that the abandoned fade moved alpha no further.
        float half = w.Alpha;
        Assert.InRange(half, 0.01f, 0.99f);
        switch (show)
        {
            case "switched on": w.Active = true; break;
            case "tweens killed": engine.Tweens.Kill(w); break;
            case "fade in":
                w.Active = true;
                engine.Tweens.Fade(w, 1, 0.2);
                break;
        }
        // Outlasts both the 0.1 seconds left of the hide and the new 0.2 second fade, so a hide
        // still pending would show.
        Play(engine, 0.5);
        Assert.True(w.Active);
        Assert.False(then);
        // The fade-out stopped where it stood, so it no longer pulls against whatever comes next.
        Assert.Equal(show == "fade in" ? 1 : half, w.Alpha, 3);
    }

    [Fact]
    public void AKillWithCompletionHidesAtOnceAndANewerHideReplacesTheOlder()
    {
        using var engine = TestPlatform.Engine();
        var w = new Widget();
        engine.Tweens.Fade(w, 0, 1).Hides(w);
        // No frame is played in this part, so completion must run the hide inside Kill itself.
        engine.Tweens.Kill(w, complete: true);
        Assert.False(w.Active);

        // A hide asked for later wins: the earlier, shorter one does not cut it short.
        w.Active = true;
        engine.Tweens.Fade(w, 0, 0.2).Hides(w);
        engine.Tweens.HideAfter(w, 0.6);
        // At 0.4 seconds the 0.2 second fade is over but the hide due at 0.6 is not; the next 0.3
        // seconds pass it.
        Play(engine, 0.4);
        Assert.True(w.Active);
        Play(engine, 0.3);
        Assert.False(w.Active);
    }
}
