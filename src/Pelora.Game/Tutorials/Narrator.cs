/*
 * Runs the builder's dialog with two routines side by side: one reveals the text, the other fades
 * the panel in or out. Show starts them, Tap either cuts the reveal short or calls Hide, and Hide
 * stops both before it fades the panel out. The flags _animating, _revealing and _closing tell Tap
 * and Hide which phase the dialog is in, so whoever stops a routine must also reset the flag it
 * would have cleared.
 */
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.Tutorials;

/// <summary>
/// The builder who talks the player through the tutorial: the text is revealed a character at a time, a tap
/// shows it whole and the next tap closes the dialog. Steps wait while <see cref="Active"/> is true.
/// </summary>
public sealed class ConstructorPanel : Component
{
    public const double CharacterTime = 0.04, RevealDelay = 0.5, FadeTime = 0.5;

    public static ConstructorPanel? Instance { get; private set; }

    public required Widget _panel { get; init; }
    public required Label _text { get; init; }
    public required Widget _continueText { get; init; }
    public required Widget _curtain { get; init; }
    public required Button _quoteButton { get; init; }

    /// <summary>What fades: the whole dialog.</summary>
    private Widget _canvasGroup => _panel;

    private bool _animating, _revealing, _stopRevealing, _closing;
    private RoutineHandle _reveal = RoutineHandle.None, _fade = RoutineHandle.None;

    public bool Active => _panel.Active;
    public bool Revealing => _revealing;
    public bool ContinueShown => _continueText.Active;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        _quoteButton.Interactable = false;
        _quoteButton.Clicked += Tap;
        _canvasGroup.Alpha = 0;
        _panel.Active = false;
        _curtain.Active = false;
    }

    public void Show(string text)
    {
        // A fade-out under way would close the new text unread.
        if (_closing)
        {
            Stop(_fade);
            Engine!.Tweens.Kill(_canvasGroup);
            _closing = false;
            _canvasGroup.Alpha = 1;
            _quoteButton.Interactable = true;
            _quoteButton.BlocksPointer = true;
        }
        _text.Text = text;
        _continueText.Active = false;
        _stopRevealing = false;
        Stop(_reveal);
        _reveal = Run(Reveal());
        // With the panel already up, only the text starts afresh, without another fade.
        if (!_panel.Active) _fade = Run(FadeIn());
    }

    private IEnumerable<Wait> Reveal()
    {
        _text.MaxVisibleCharacters = 0;
        yield return Wait.Seconds(RevealDelay);
        // Counted after the delay, once the new text is in place. Fifty characters take about 0.5
        // + 50 × 0.04 = 2.5 s to appear.
        int count = _text.CharacterCount;
        _revealing = true;
        while (_text.MaxVisibleCharacters < count && !_stopRevealing)
        {
            _text.MaxVisibleCharacters++;
            yield return Wait.Seconds(CharacterTime);
        }
        _text.MaxVisibleCharacters = -1;
        yield return Wait.Seconds(CharacterTime);
        // After a tap cut the reveal short, _revealing stays true for another half second, so a
        // hasty second tap doesn't close a text the player has just seen whole.
        if (_stopRevealing) yield return Wait.Seconds(RevealDelay);
        _revealing = false;
        _continueText.Active = true;
    }

    private IEnumerable<Wait> FadeIn()
    {
        _animating = true;
        _panel.Active = true;
        _canvasGroup.Alpha = 0;
        _curtain.Active = true;
        _quoteButton.BlocksPointer = true;
        Engine!.Tweens.Fade(_canvasGroup, 1, FadeTime).SetOwner(this);
        yield return Wait.Seconds(FadeTime);
        _quoteButton.Interactable = true;
        _animating = false;
    }

    public void Tap()
    {
        // Taps don't count during either fade.
        if (_animating || _closing) return;
        if (_revealing)
        {
            _stopRevealing = true;
            return;
        }
        Hide();
        SfxManager.Instance.UIButtonTouch.Play();
    }

    public void Hide()
    {
        if (!_panel.Active || _closing) return;
        Stop(_reveal);
        // The stopped routines can no longer clear their own flags. Left set, _animating would
        // make Tap ignore the player.
        _revealing = false;
        _animating = false;
        Stop(_fade);
        _fade = Run(FadeOut());
    }

    private IEnumerable<Wait> FadeOut()
    {
        _closing = true;
        // While it fades, taps go through to what the builder pointed at.
        _quoteButton.Interactable = false;
        _quoteButton.BlocksPointer = false;
        Engine!.Tweens.Kill(_canvasGroup);
        Engine.Tweens.Fade(_canvasGroup, 0, FadeTime).SetOwner(this);
        yield return Wait.Seconds(FadeTime);
        // The panel stays active until the fade is over, so a step waiting on Active resumes half
        // a second after the closing tap.
        _curtain.Active = false;
        _panel.Active = false;
        _closing = false;
    }
}
