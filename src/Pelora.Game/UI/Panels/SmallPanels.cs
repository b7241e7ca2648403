using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>A modal card with a title, two texts, a picture and one button: gold purchases are confirmed here.</summary>
public sealed class SmallPanel : Singleton<SmallPanel>
{
    public const string COROUTINE_TAG = "smallpanel";

    public required Widget _curtain { get; init; }
    public required Widget _panel { get; init; }
    public required Label _title { get; init; }
    public required Label _topText { get; init; }
    public required Picture _image { get; init; }
    public required Label _bottomText { get; init; }
    public required Label _buttonText { get; init; }
    public required Button _button { get; init; }
    /// <summary>The card's way to say no: it closes the card and runs nothing.</summary>
    public Button? _closeButton { get; init; }

    public bool IsActive { get; private set; }
    private Action? _currentCallback;

    protected override void Awake()
    {
        base.Awake();
        _panel.Active = false;
        _curtain.Active = false;
        _button.Clicked += ButtonClick;
        if (_closeButton is not null) _closeButton.Clicked += Hide;
        BackManager.Register(BackManager.SmallDialogRule, () => { if (!IsActive) return false; Hide(); return true; });
    }

    public void Show(string title, string top, string? img, string bottom, string button, Action? callback)
    {
        Open();
        _title.Text = title;
        _topText.Text = top;
        _topText.Active = top.Length > 0;
        _bottomText.Text = bottom;
        _buttonText.Text = button;
        _image.Active = img is not null;
        if (img is not null) _image.Sprite = img;
        _currentCallback = callback;
    }

    public void ShowNotEnoughGold(int price)
    {
        Show("SORRY", "", Sprites.Gold, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not enough {0}", SpriteFont.GOLD), "OK", null);
    }

    private void Open()
    {
        IsActive = true;
        _panel.Active = false;
        Engine!.Tweens.Kill(_panel);
        AnimationsManager.Instance.ShowInfo(_panel, PressedButtonOffset());
        _curtain.Active = true;
        _curtain.Alpha = 0;
        Engine.Tweens.Fade(_curtain, 1, 0.3).SetEase(Ease.OutQuint).SetOwner(this);
    }

    /// <summary>Where the pressed button is, relative to the card's resting place, so the card pops out of it.</summary>
    private Vector2 PressedButtonOffset() => MathTools.AbsolutePositionOfSelectedButton() - _panel.VisibleRect.Center;

    public void ButtonClick()
    {
        _currentCallback?.Invoke();
        Hide();
    }

    public void Hide()
    {
        IsActive = false;
        _panel.Active = false;
        _curtain.Active = false;
        StopRoutines(COROUTINE_TAG);
    }
}

/// <summary>A help bubble that pops out of the pressed help button.</summary>
public sealed class SmallInfoPanel : Singleton<SmallInfoPanel>
{
    public required Widget infoPanel { get; init; }
    public required Label text { get; init; }
    public bool IsActive { get; private set; }

    /// <summary>The help button that asked: the bubble closes with the screen it explains.</summary>
    private Widget? _asker;

    protected override void Awake()
    {
        base.Awake();
        infoPanel.Active = false;
        BackManager.Register(BackManager.HelpRule, () => { if (!IsActive) return false; Hide(); return true; });
    }

    public void Show(string message)
    {
        IsActive = true;
        _asker = Engine!.Ui.LastPressed;
        text.Text = message;
        infoPanel.Active = false;
        AnimationsManager.Instance.ShowInfo(infoPanel, MathTools.AbsolutePositionOfSelectedButton() - infoPanel.VisibleRect.Center);
        SfxManager.Instance.UIPanelInAnimation.Play();
    }

    public void Hide()
    {
        Close();
        SfxManager.Instance.UIButtonTouch.Play();
    }

    private void Close()
    {
        IsActive = false;
        infoPanel.Active = false;
        _asker = null;
    }

    protected override void LateUpdate()
    {
        // Silent: the panel or map going away makes its own sound.
        if (IsActive && _asker is { } w && (!w.ActiveInHierarchy || PanelBase.IsClosing(w))) Close();
    }
}

/// <summary>Small geometry of the planes, the pop-ups and the pointing hand.</summary>
public static class MathTools
{
    /// <summary>The last pressed button's centre on the canvas, or the screen's centre when none was pressed.</summary>
    public static Vector2 AbsolutePositionOfSelectedButton()
    {
        var ui = Engine.Current.Ui;
        if (ui.LastPressed is { } w && w.Canvas is not null) return w.VisibleRect.Center;
        var c = ui.Canvases.Count > 0 ? ui.Canvases[0] : null;
        return c is null ? Vector2.Zero : new Vector2(c.Width / 2, c.Height / 2);
    }

    public static System.Numerics.Vector3 RandomCircle(System.Numerics.Vector3 center, float radius)
    {
        float angle = Random.Value * 360 * MathF.PI / 180;
        return new System.Numerics.Vector3(center.X + MathF.Sin(angle) * radius, center.Y, center.Z + MathF.Cos(angle) * radius);
    }
}

public static class VectorTools
{
    public static bool AlmostZero(Vector2 v) => v.LengthSquared() < 1e-8f;
}
