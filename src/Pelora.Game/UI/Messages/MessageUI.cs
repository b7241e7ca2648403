using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>A queued message: a text, an optional picture and an optional sound.</summary>
public sealed record MessageObject(string? Message, string? Image = null, SfxManager.SfxSound? SfxSound = null);

/// <summary>A full-screen curtain with a text and a picture, fading in and out: the loading screen and the reward messages share it.</summary>
public abstract class MessageCurtain : Component
{
    public required Widget _curtain { get; init; }
    public required Label _text { get; init; }
    public required Picture _image { get; init; }

    /// <summary>Turns behind the picture; shown with it.</summary>
    public Widget? _sunburst { get; init; }
    public Color _curtainVisible { get; init; } = Theme.MessageCurtain;
    public Color _curtainNotVisible { get; init; } = Theme.MessageCurtain.WithAlpha(0);
    public Color _textVisible { get; init; } = Theme.White;
    public Color _textNotVisible { get; init; } = Theme.White.WithAlpha(0);

    private TweenEngine Tweens => Engine!.Tweens;

    protected const double FadeSeconds = 0.2;

    public void ShowMessageStep(MessageObject message)
    {
        if (string.IsNullOrEmpty(message.Message)) _text.Active = false;
        else
        {
            _text.Text = message.Message;
            _text.Color = _textNotVisible;
            _text.Active = true;
            Tweens.Tint(_text, _textVisible, 0.2).SetEase(Ease.OutQuad).SetOwner(this);
            _text.Scale = Vector2.Zero;
            Tweens.Pop(_text, 1, 0.4).SetEase(Ease.OutQuad).SetOwner(this);
        }
        if (message.Image is { } image)
        {
            _image.Sprite = image;
            _image.Tint = _textNotVisible;
            _image.Active = true;
            Tweens.Tint(_image, _textVisible, 0.2).SetEase(Ease.OutQuad).SetOwner(this);
            _image.Scale = Vector2.Zero;
            Tweens.Pop(_image, 1, 0.4).SetEase(Ease.OutQuad).SetOwner(this);
        }
        else _image.Active = false;
        if (_sunburst is not null) _sunburst.Active = message.Image is not null;
        message.SfxSound?.Play();
        // Hiding lets taps through at once; a message shown during that fade takes them again.
        _curtain.BlocksPointer = true;
        _curtain.Active = true;
        Tweens.Fill(_curtain, _curtainVisible, 0.2).SetEase(Ease.OutQuad).SetOwner(this);
    }

    protected void FadeOut(double delay, bool disableCurtainAtOnce)
    {
        Tweens.Kill(_text);
        Tweens.Kill(_image);
        // Hides: the next message, shown before these fades end, keeps its text, picture and curtain.
        Tweens.Tint(_text, _textNotVisible, FadeSeconds).SetDelay(delay).SetEase(Ease.OutQuad).SetOwner(this).Hides(_text);
        Tweens.Tint(_image, _textNotVisible, FadeSeconds).SetDelay(delay).SetEase(Ease.OutQuad).SetOwner(this).Hides(_image, () =>
        {
            if (_sunburst is not null) _sunburst.Active = false;
        });
        if (disableCurtainAtOnce) _curtain.BlocksPointer = false;
        Tweens.Fill(_curtain, _curtainNotVisible, FadeSeconds).SetDelay(delay).SetEase(Ease.OutQuad).SetOwner(this).Hides(_curtain, () => _curtain.BlocksPointer = true);
    }
}

/// <summary>Reward and error messages: one at a time on the curtain, the next on a tap.</summary>
public sealed class MessageUI : MessageCurtain
{
    public static MessageUI Instance { get; private set; } = null!;
    public required Button _curtainButton { get; init; }

    private bool _showNext;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
        _curtain.Active = false;
        _curtainButton.Clicked += CurtainClick;
    }

    public void ShowMessages(List<MessageObject> messages) => Run(ShowList(messages));
    public void ShowMessages(List<string> messages) => ShowMessages(messages.Select(m => new MessageObject(m)).ToList());
    public void ShowMessage(MessageObject message) => ShowMessages([message]);
    public void ShowMessage(string message) => ShowMessage(new MessageObject(message));

    public void CurtainClick() => _showNext = true;

    public bool IsShowing => _curtain.Active && _curtain.BlocksPointer;

    private IEnumerable<Wait> ShowList(List<MessageObject> messages)
    {
        _showNext = true;
        while (true)
        {
            if (_showNext)
            {
                if (messages.Count == 0)
                {
                    HideMessage();
                    yield break;
                }
                var next = messages[0];
                messages.RemoveAt(0);
                ShowMessageStep(next);
                HapticFeedback.Trigger(HapticFeedback.FeedbackType.Heavy);
                _showNext = false;
            }
            yield return Wait.Frame;
        }
    }

    public void HideMessage() => FadeOut(0, disableCurtainAtOnce: true);
}

/// <summary>The loading curtain over the city while it loads.</summary>
public sealed class LoadingUI : MessageCurtain
{
    public static LoadingUI? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        ShowMessageStep(new MessageObject("Loading city"));
    }

    private const double HideDelay = 0.1;

    /// <summary>From the city's start to the curtain gone.</summary>
    public const double HideSeconds = HideDelay + FadeSeconds;

    public void HideLoadingMessage() => FadeOut(HideDelay, disableCurtainAtOnce: false);

    /// <summary>The curtain has faded and the city is in view.</summary>
    public bool IsHidden => !_curtain.Active;
}
