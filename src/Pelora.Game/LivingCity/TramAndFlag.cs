using Pelora.Economy;
using Pelora.Host.Input;
using Pelora.UI;

namespace Pelora.LivingCity;

/// <summary>The tram stop: the tram shuttles between its two points, and a touch released on the stop invites a citizen.</summary>
public sealed class TramStation : Component
{
    public required Transform tram { get; init; }
    public required Transform startPoint { get; init; }
    public required Transform endPoint { get; init; }
    public float tramSpeed { get; init; } = 6;
    private float duration;

    protected override void Awake()
    {
        tram.Position = startPoint.Position;
        duration = System.Numerics.Vector3.Distance(startPoint.Position, endPoint.Position) / tramSpeed;
    }

    protected override void Start()
    {
        var input = Engine!.Input;
        Listen(() => input.TouchUp += OnTouchUp, () => input.TouchUp -= OnTouchUp);
        TramMoveToEnd();
    }

    public void TramMoveToEnd() =>
        Engine!.Tweens.Move(tram, endPoint.Position, duration).SetDelay(2).SetEase(Ease.InOutSine).SetOwner(this).OnComplete(TramMoveToStart);

    public void TramMoveToStart() =>
        Engine!.Tweens.Move(tram, startPoint.Position, duration).SetDelay(2).SetEase(Ease.InOutSine).SetOwner(this).OnComplete(TramMoveToEnd);

    private void OnTouchUp(Gesture g)
    {
        if (g.PickedObject == Node && !g.IsOverGui) PeopleManager.Instance.Promote();
    }
}

/// <summary>The city's flag: its cone comes up when the next city can be entered, and a tap opens the island map.</summary>
public sealed class FlagObject : Component
{
    public InfoCone? _infoCone { get; set; }

    /// <summary>Opens the island map; the interface sets it.</summary>
    public static Action? OpenMap { get; set; }

    protected override void OnEnable()
    {
        CityManager.OnCanPrestige += CityManagerOnOnCanPrestige;
        Engine!.Input.SimpleTap += On_SimpleTap;
    }

    protected override void OnDisable()
    {
        CityManager.OnCanPrestige -= CityManagerOnOnCanPrestige;
        Engine!.Input.SimpleTap -= On_SimpleTap;
    }

    public void CityManagerOnOnCanPrestige() => _infoCone?.Node.SetActive(true);

    public void On_SimpleTap(Gesture gesture)
    {
        if (GUIManager.Instance is { PanelBlocksTap: true } || gesture.PickedObject is null) return;
        if (gesture.PickedObject.IsDescendantOf(Node)) OpenMap?.Invoke();
    }
}
