/*
 * Fills the sound slots of the live SfxManager with clips from a SoundLibrary and sets their
 * volumes, pitch ranges and thresholds, then hands the theme to the AudioManager. Assign does this
 * in one pass through two local helpers, Plain for slots with one clip and Random for slots with
 * several variants. The managers must already exist when it runs, because it finds them through
 * their static Instance.
 */
using Pelora.Art.Sounds;
using Pelora.Foundation;

namespace Pelora.Scenes;

/// <summary>The clips and volumes of the named sounds: scene data, applied once the sounds are made.</summary>
public static class SoundData
{
    public static void Assign(SoundLibrary lib)
    {
        var sfx = SfxManager.Instance;
        // Without an SfxManager the whole method stops here, so the theme is not set either.
        if (sfx is null) return;
        // The pitch range is written even when varyPitch is false; only the flag differs between
        // sounds.
        void Plain(SfxManager.SfxSound s, string name, float volume = 1, bool varyPitch = false)
        {
            s.Clip = lib.Clip(name);
            s.Volume = volume;
            s.RandomizePitch = varyPitch;
            s.MinPitch = 0.94f;
            s.MaxPitch = 1.06f;
        }
        // The volume becomes a band of ten percent either way: 0.6 gives 0.54 to 0.66, and the
        // default 1 gives 0.9 to 1.1.
        void Random(SfxManager.RandomSfxSound s, string name, float threshold = 0.5f, float volume = 1)
        {
            s.clips = lib.Variants(name).Select(c => new SfxManager.WeightedClip { Clip = c }).ToList();
            s.PlayTreshold = threshold;
            s.MinVolume = volume * 0.9f;
            s.MaxVolume = volume * 1.1f;
        }
        Plain(sfx.UIButtonTouch, "UIButtonTouch", 0.8f, varyPitch: true);
        Plain(sfx.UIPanelInAnimation, "UIPanelInAnimation", 0.7f);
        Plain(sfx.UIPanelOutAnimation, "UIPanelOutAnimation", 0.6f);
        Plain(sfx.UINotificationPanelInAnimation, "UINotificationPanelInAnimation");
        Plain(sfx.UIResearch, "UIResearch");
        Plain(sfx.UIResearchUnable, "UIResearchUnable", 0.8f);
        Plain(sfx.UIPromote, "UIPromote");
        Plain(sfx.UIPromoteDepleted, "UIPromoteDepleted", 0.7f);
        Plain(sfx.UICashReward, "UICashReward");
        Plain(sfx.UIGoldRewardOpen, "UIGoldRewardOpen");
        Plain(sfx.UITimeWarp, "UITimeWarp");
        Plain(sfx.UIPackageFall, "UIPackageFall");
        Plain(sfx.Collect1, "Collect1");
        Plain(sfx.Collect2, "Collect2");
        Plain(sfx.Collect3, "Collect3");
        Plain(sfx.WorldBuild, "WorldBuild");
        Plain(sfx.WorldPackageFromPlane, "WorldPackageFromPlane");
        Plain(sfx.WorldCarHornHappy, "WorldCarHornHappy", 0.8f, varyPitch: true);
        Plain(sfx.WorldCarHornAngry, "WorldCarHornAngry", 0.8f, varyPitch: true);
        Plain(sfx.Congrats, "Congrats");
        Plain(sfx.Wow, "Wow");
        Random(sfx.UIGoldRewardCollect, "UIGoldRewardCollect", 1);
        Random(sfx.WorldCarEngineStart, "WorldCarEngineStart", 1);
        Random(sfx.WorldPokePerson, "WorldPokePerson", 1);
        Random(sfx.WorldPokePersonFemale, "WorldPokePersonFemale", 1);
        Random(sfx.WorldCrowdSimulation, "WorldCrowdSimulation", 0.5f, 0.6f);
        // When there is no AudioManager the argument is not evaluated, so the theme clip is not
        // even requested.
        AudioManager.Instance?.SetTheme(lib.Clip(SoundLibrary.Theme));
    }
}
