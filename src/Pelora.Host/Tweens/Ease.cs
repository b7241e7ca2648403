/*
 * Maps a tween's linear progress to eased progress, each curve starting at 0 and ending at 1.
 */
namespace Pelora.Host.Tweens;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InOutSine, OutQuint, InBack, OutBack, OutQuart }

public enum LoopType { Restart, Yoyo }

internal static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        // Sets how far the Back curves leave the range 0..1: halfway, InBack gives about -0.09 and
        // OutBack about 1.09, so setters must accept values outside it.
        const float c1 = 1.70158f, c3 = c1 + 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutBack => 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}
