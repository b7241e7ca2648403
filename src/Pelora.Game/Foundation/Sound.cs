/*
 * Plays the theme on one looping source and short sounds on a ring of pooled sources. The music
 * player follows the music setting by changing volume, and accepts its clip before or after it has
 * started. A named sound first checks the effects setting and the pool, then takes the next
 * source, sets its volume, pitch and clip, and plays it. Random sounds also draw whether to play
 * and which weighted clip to use.
 */
using Pelora.Host.Audio;

namespace Pelora.Foundation;

/// <summary>Plays the looping theme, silenced while music is off.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager Instance { get; private set; } = null!;

    public AudioClip? MainThemeMusic { get; set; }
    public float MusicVolume { get; set; } = 0.45f;

    private AudioSource _musicAudioSource = null!;

    protected override void Awake()
    {
        // Only a live instance other than this one blocks the new player; a destroyed one is
        // replaced.
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            // A second music player leaves the first in place.
            Node.Destroy();
            return;
        }
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
        _musicAudioSource = Node.AddComponent(new AudioSource { Volume = MusicVolume, Loop = true });
    }

    protected override void OnEnable() => SettingsManager.OnMusicValueChanged += SetMusicVolume;
    protected override void OnDisable() => SettingsManager.OnMusicValueChanged -= SetMusicVolume;

    protected override void Start()
    {
        _musicAudioSource.Clip = MainThemeMusic;
        PlayMusic();
    }

    /// <summary>
    /// Music is silenced by volume alone, so the source is not stopped and turning music on only
    /// has to restore the volume. Without a settings manager the volume is 0 too.
    /// </summary>
    public void SetMusicVolume() => _musicAudioSource.Volume = SettingsManager.Instance is { Music: true } ? MusicVolume : 0;

    public void PlayMusic()
    {
        // The volume comes first, so that with music off the theme does not start audibly.
        SetMusicVolume();
        if (!_musicAudioSource.IsPlaying) _musicAudioSource.Play();
    }

    /// <summary>Hands the theme over once it has been made, which happens away from the start.</summary>
    public void SetTheme(AudioClip clip)
    {
        MainThemeMusic = clip;
        // Before Awake there is no source; the clip then waits in MainThemeMusic until Start puts
        // it on the source.
        if (_musicAudioSource is null || IsDestroyed) return;
        _musicAudioSource.Clip = clip;
        if (Started) PlayMusic();
    }

    /// <summary>
    /// Judged by the clip on the source, not by whether Start has run or music is playing.
    /// </summary>
    private bool Started => _musicAudioSource.Clip is not null;
}

/// <summary>Fifty audio sources handed out in turn, so sounds never create sources as they play.</summary>
public sealed class AudioSourcePoolManager : Singleton<AudioSourcePoolManager>
{
    public const int AudioSourceAmount = 50;

    private AudioSource[] _audioSources = [];
    private int _currentAudioSource;

    protected override void Awake()
    {
        base.Awake();
        // The children are copied to an array first, since destroying them may change the
        // collection being walked.
        foreach (var child in Node.Children.ToArray()) child.Destroy();
        _audioSources = new AudioSource[AudioSourceAmount];
        for (int i = 0; i < AudioSourceAmount; i++)
            _audioSources[i] = Node.AddChild("audio pool " + i).AddComponent(new AudioSource());
    }

    public AudioSource Next()
    {
        // The index moves before it is used: the first call gives source 1, the 49th source 49,
        // the 50th source 0, and the 51st source 1 again, even if that one is still playing. Awake
        // must have filled the array first.
        _currentAudioSource = (_currentAudioSource + 1) % AudioSourceAmount;
        return _audioSources[_currentAudioSource];
    }
}

/// <summary>The game's named sounds.</summary>
public sealed class SfxManager : Singleton<SfxManager>
{
    // Sounds draw from their own generator: whether a clip is made yet, or heard at all, never changes what the game draws next.
    private static readonly Rng Voice = new(0x5F1);

    /// <summary>A sound that knows how to play itself on the next pooled source.</summary>
    public sealed class SfxSound
    {
        public AudioClip? Clip;
        public float Volume = 1;
        public float Pitch = 1;
        public bool RandomizePitch;
        public bool RandomizeVolume;
        public float MinVolume = 0.9f, MaxVolume = 1.1f;
        public float MinPitch = 0.9f, MaxPitch = 1.1f;
        public float Delay;
        public string Description = "";

        public void Play()
        {
            if (SettingsManager.Instance is not { SFX: true } || AudioSourcePoolManager.Instance is null) return;
            var source = AudioSourcePoolManager.Instance.Next();
            // A random volume or pitch replaces the fixed one rather than scaling it: with Volume
            // 0.5 and RandomizeVolume on, the default range still gives about 0.9 to 1.1. Volume,
            // pitch and clip are set on each play because the pooled source keeps those of its
            // last sound.
            source.Volume = RandomizeVolume ? Voice.Range(MinVolume, MaxVolume) : Volume;
            source.Pitch = RandomizePitch ? Voice.Range(MinPitch, MaxPitch) : Pitch;
            source.Clip = Clip;
            source.Play(Delay);
        }
    }

    public sealed class WeightedClip
    {
        public AudioClip? Clip;
        /// <summary>
        /// A share relative to the sum of the list's weights, which need not add up to 1.
        /// </summary>
        public float Weight = 1;
    }

    /// <summary>A sound drawn from weighted clips, played on about <see cref="PlayTreshold"/> of the calls.</summary>
    public sealed class RandomSfxSound
    {
        public List<WeightedClip> clips = [];
        public float MinVolume = 0.9f, MaxVolume = 1.1f;
        public float MinPitch = 0.9f, MaxPitch = 1.1f;
        public float PlayTreshold = 0.5f;
        public string Description = "";

        public void Play()
        {
            if (SettingsManager.Instance is not { SFX: true } || AudioSourcePoolManager.Instance is null) return;
            // With a threshold of 0.5, a draw of 0.7 is skipped and one of 0.3 plays. Drawing
            // before Next keeps a skipped call from using up a pooled source.
            if (Voice.Value > PlayTreshold) return;
            var source = AudioSourcePoolManager.Instance.Next();
            source.Volume = Voice.Range(MinVolume, MaxVolume);
            source.Pitch = Voice.Range(MinPitch, MaxPitch);
            source.Clip = RandomClip();
            source.Play();
        }

        public AudioClip? RandomClip()
        {
            if (clips.Count == 0) return null;
            float total = 0;
            foreach (var c in clips) total += c.Weight;
            // Picks the first clip whose running sum exceeds the draw. With weights 1 and 3 the
            // total is 4: a draw of 0.5 gives the first clip, 2.5 the second. The strict
            // comparison keeps a clip of weight 0 from being picked.
            float r = Voice.Range(0f, total);
            float sum = 0;
            foreach (var c in clips)
            {
                sum += c.Weight;
                if (sum > r) return c.Clip;
            }
            // Reached when no running sum exceeds the draw, as when the weights are all 0.
            return null;
        }
    }

    /// <summary>
    /// These start without a clip, at volume and pitch 1, so a clip can be put into the existing
    /// object later.
    /// </summary>
    public SfxSound UIButtonTouch = new(), UIPanelInAnimation = new(), UIPanelOutAnimation = new(), UINotificationPanelInAnimation = new(),
        UIResearch = new(), UIResearchUnable = new(), UIPromote = new(), UIPromoteDepleted = new(), UICashReward = new(),
        UIGoldRewardOpen = new(), UITimeWarp = new(), UIPackageFall = new(), Collect1 = new(), Collect2 = new(), Collect3 = new(),
        WorldBuild = new(), WorldPackageFromPlane = new(), WorldCarHornHappy = new(), WorldCarHornAngry = new(), Congrats = new(), Wow = new();

    /// <summary>
    /// Their clip lists start empty, and until they are filled RandomClip returns null.
    /// </summary>
    public RandomSfxSound UIGoldRewardCollect = new(), WorldCarEngineStart = new(), WorldPokePerson = new(), WorldPokePersonFemale = new(),
        WorldCrowdSimulation = new();
}
