using System.Numerics;
using Pelora.Host.Widgets;
using Pelora.LivingCity;

namespace Pelora.UI.Ar;

// Small behaviours for interface objects around AR mode and the platforms. The desktop plays the part of
// the phone platform the game was first made for; the other platform's variants keep to their defaults.

/// <summary>Away while AR mode is on; it keeps listening while away.</summary>
public sealed class DisableWhenArMode : Component
{
    public required Widget Target { get; init; }

    protected override void Awake()
    {
        Action start = () => Target.Active = false, end = () => Target.Active = true;
        Listen(() => { ArModeManager.ArModeStart += start; ArModeManager.ArModeEnd += end; },
            () => { ArModeManager.ArModeStart -= start; ArModeManager.ArModeEnd -= end; });
    }
}

/// <summary>Invisible and letting touches through while the city is being placed.</summary>
public sealed class DisableWhenChoosingPlaceInArMode : Component
{
    public required Widget _canvasGroup { get; init; }
    private bool _blocked, _away;

    protected override void Awake()
    {
        Listen(() => { ArModeManager.PlaceModeStart += OnStart; ArModeManager.PlaceModeEnd += OnEnd; },
            () => { ArModeManager.PlaceModeStart -= OnStart; ArModeManager.PlaceModeEnd -= OnEnd; });
    }

    private void OnStart()
    {
        if (!ArModeManager.ArModeActive) return;
        // A resume while placing starts placing again with no end between: the state to restore is the one before the first start.
        if (!_away) _blocked = _canvasGroup.Active;
        _away = true;
        _canvasGroup.Alpha = 0;
        _canvasGroup.Active = false;
    }

    private void OnEnd()
    {
        _canvasGroup.Alpha = 1;
        if (_away && _blocked) _canvasGroup.Active = true;
        _away = _blocked = false;
    }
}

/// <summary>Out of the way, far below the screen, while the city is being placed; back after.</summary>
public sealed class MoveUiDownWhenChoosingPlaceInArMode : Component
{
    public required Widget Target { get; init; }
    private Vector2 _startPosition;
    private bool _away;

    protected override void Awake()
    {
        Listen(() => { ArModeManager.PlaceModeStart += OnStart; ArModeManager.PlaceModeEnd += OnEnd; },
            () => { ArModeManager.PlaceModeStart -= OnStart; ArModeManager.PlaceModeEnd -= OnEnd; });
    }

    private void OnStart()
    {
        // A second start while away must not take the place far below the screen as home.
        if (!_away) _startPosition = Target.Position;
        if (!ArModeManager.ArModeActive) return;
        _away = true;
        Target.Position = new Vector2(_startPosition.X, 10 * Engine!.Screen.Height);
        // A new position alone lays nothing out again.
        Target.Changed();
    }

    private void OnEnd()
    {
        if (!_away) return;
        Target.Position = _startPosition;
        Target.Changed();
        _away = false;
    }
}

/// <summary>The AR button's label, set each time the button shows.</summary>
public sealed class LaunchArModeButton : Component
{
    public required Label _text { get; init; }

    protected override void OnEnable() => Refresh();

    /// <summary>For a button that shows with a panel rather than with this component.</summary>
    public void Refresh() => _text.Text = ArModeManager.ArModeActive ? "Disable Ar Mode" : "Ar Mode";
}

/// <summary>Switches a component off one frame after the start.</summary>
public sealed class DisableAfterStart : Component
{
    public required Component component { get; init; }

    protected override void Start() => Run(Later());

    private IEnumerable<Wait> Later()
    {
        yield return Wait.Frame;
        component.Enabled = false;
    }
}

/// <summary>Removes its object when it wakes.</summary>
public sealed class DeleteOnLoad : Component
{
    protected override void Awake() => Node.Destroy();
}

/// <summary>Only in the designers' editor; never in the game.</summary>
public sealed class ShowOnlyInEditor : Component
{
    protected override void Awake() => Node.SetActive(false);
}

/// <summary>Away on the phone platform the desktop stands in for.</summary>
public sealed class DisableOnAndroid : Component
{
    protected override void OnEnable() => Node.SetActive(false);
}

/// <summary>Away on the other phone platform only: here it stays.</summary>
public sealed class DisableOnIOS : Component;

/// <summary>The picture for this platform.</summary>
public sealed class ImageChangePlatform : Component
{
    public required Picture _image { get; init; }
    public required string _androidSprite { get; init; }
    public string _iOSSprite { get; init; } = "";

    protected override void Awake() => _image.Sprite = _androidSprite;
}

/// <summary>Margins for screens with a notch, on the other phone platform only.</summary>
public sealed class CanvasMarginOnIPhoneX : Component
{
    public float _topMargin { get; init; }
    public float _bottomMargin { get; init; }
    public Widget? _parent { get; init; }
}

/// <summary>Blurs the city behind open panels; there is no blur, so it only listens.</summary>
public sealed class CameraEffects : Component
{
    protected override void OnEnable()
    {
        GUIManager.OnPanelActive += BlurOn;
        GUIManager.OnPanelHide += BlurOff;
    }

    protected override void OnDisable()
    {
        GUIManager.OnPanelActive -= BlurOn;
        GUIManager.OnPanelHide -= BlurOff;
    }

    private void BlurOn() { }
    private void BlurOff() { }
}

/// <summary>The smallest touch area; kept for whoever wants it.</summary>
public sealed class TouchMinimum : Component
{
    public static TouchMinimum? Instance { get; private set; }
    public Widget? Area { get; init; }

    protected override void Awake() => Instance = this;
}

/// <summary>A bar whose fill shows a value.</summary>
public sealed class JevSlider : Component
{
    public required ProgressBar _foreground { get; init; }

    public void SetValue(float value) => _foreground.Value = value;
}

/// <summary>A place for quality settings; there are none to make.</summary>
public sealed class QualityManager : Component;
