using System.Globalization;
using Pelora.DevTools.Cheats;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Widgets;

namespace Pelora.UI.Cheats;

/// <summary>
/// The cheat panel, only in a game started with cheats. Another panel or a tap on the city closes it;
/// its own close button goes back to the menu it was opened from.
/// </summary>
public sealed class HacksPanel : PanelBase
{
    public static HacksPanel? Instance { get; private set; }

    public required Button _close { get; init; }
    public required (Button Button, Action Cheat)[] _cheats { get; init; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        _close.Clicked += () => { if (AcceptsClicks) Hide(); };
        foreach (var (button, cheat) in _cheats)
            button.Clicked += () => { if (AcceptsClicks) cheat(); };
    }

    // Another panel opening, or a tap on the city, closes it without bringing the menu back.
    protected override void OnEnable()
    {
        GUIManager.OnPanelShow += CLoseAll;
        Engine!.Input.SimpleTap += OnSimpleTap;
    }

    protected override void OnDisable()
    {
        GUIManager.OnPanelShow -= CLoseAll;
        Engine!.Input.SimpleTap -= OnSimpleTap;
    }

    private void OnSimpleTap(Gesture gesture)
    {
        if (!_hidden && !gesture.IsOverGui) CLoseAll();
    }

    /// <summary>Closes the panel and returns to the menu it was opened from.</summary>
    public override void Hide()
    {
        if (_hidden) return;
        CLoseAll();
        MenuPanel.Instance?.Show();
    }

    /// <summary>Closes the panel and nothing more.</summary>
    public void CLoseAll() => base.Hide();
}

/// <summary>A label that shows the game's trusted clock, for checking time away by hand.</summary>
public sealed class MyTimeTest : Component
{
    public required Label _text { get; init; }

    protected override void Update()
    {
        if (JEVTime.Instance is { } time) _text.Text = time.UTCNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
    }
}
