using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.LivingCity;

/// <summary>The angry, happy and worried shakes of a car body.</summary>
public sealed class VehicleAnimations : Component
{
    private TweenEngine Tweens => Engine!.Tweens;
    private bool Busy => Tweens.IsTweening(Transform);

    public void AngryAnimation()
    {
        if (Busy) return;
        Tweens.ShakeRotation(Transform, new Vector3(0, 0, 20), 1, 20, 90, Engine!.Random).SetOwner(this).OnComplete(() => Transform.LocalRotation = Quaternion.Identity);
    }

    public void HappyAnimation()
    {
        if (Busy) return;
        Tweens.ShakeRotation(Transform, new Vector3(-20, 0, 0), 1.5, 10, 90, Engine!.Random).SetOwner(this).OnComplete(() => Transform.LocalRotation = Quaternion.Identity);
    }

    public void WorryAnimation()
    {
        if (Busy) return;
        var start = Transform.LocalPosition;
        Tweens.LocalMoveY(Transform, start.Y + 0.5f, 0.2).SetEase(Ease.OutBack).SetOwner(this);
        Tweens.LocalMoveY(Transform, start.Y, 0.2).SetDelay(0.4).SetEase(Ease.OutBack).SetOwner(this);
    }

    public void IgniteAnimation() { }
}

/// <summary>One emoji speech bubble at a time: pops in, stays 2.5 s and pops out, keeping one orientation on screen.</summary>
public sealed class Quote : Component
{
    public enum QuoteType { Worry = 0, Angry = 1, Laugh = 2, Love = 3, Smile = 4 }

    private const float BUBBLE = 120;

    /// <summary>The bubble on the interface's world layer, and its face.</summary>
    public Widget Bubble { get; private set; } = null!;
    private Picture childRenderer = null!;

    public float Height { get; set; } = 4;

    public static Func<Canvas?> Layer { get; set; } = () => null;

    protected override void Awake()
    {
        Bubble = new Widget("quote")
        {
            Size = new Vector2(BUBBLE),
            Pivot = new Vector2(0.5f, 1),
            Background = new BoxStyle(Color.White) { Radius = BUBBLE, Shadow = 10 },
            Padding = new Thickness(BUBBLE * 0.14f),
        };
        childRenderer = Bubble.Add(new Picture(null, "face").Stretched());
        Bubble.Active = false;
    }

    protected override void Start()
    {
        InstaHideQuote();
        if (Layer() is { } canvas)
        {
            canvas.Add(Bubble);
            Engine!.Ui.Anchor(new WorldAnchor { Widget = Bubble, Target = () => IsDestroyed ? null : Transform, WorldOffset = new Vector3(0, Height, 0) });
        }
    }

    protected override void OnDestroy()
    {
        Engine?.Ui.RemoveAnchor(Bubble);
        Bubble.Parent?.Remove(Bubble);
    }

    public bool CanShow => !Bubble.Active;

    public bool ShowQuote(QuoteType quoteType, float chancesRatio)
    {
        if (!CanShow || !(chancesRatio > Random.Value)) return false;
        SetSprite(quoteType);
        Pop(2.5);
        return true;
    }

    public bool ShowQuote(string quote, float hideIn)
    {
        if (!CanShow) return false;
        childRenderer.Sprite = quote;
        Pop(hideIn);
        return true;
    }

    private void Pop(double hideIn)
    {
        Bubble.Active = true;
        Bubble.Scale = Vector2.Zero;
        Engine!.Tweens.Pop(Bubble, 1, 0.5).SetEase(Ease.OutBack).SetOwner(this);
        CancelInvoke(HideQuote);
        Invoke(HideQuote, hideIn);
    }

    public void HideQuote()
    {
        Engine!.Tweens.Pop(Bubble, 0, 0.5).SetEase(Ease.InBack).SetOwner(this);
        Invoke(InstaHideQuote, 0.5);
    }

    public void InstaHideQuote()
    {
        Bubble.Scale = Vector2.Zero;
        Bubble.Active = false;
    }

    public void SetSprite(QuoteType type)
    {
        var e = GameManager.instance?.emojis ?? Emojis.Load();
        var list = type switch
        {
            QuoteType.Worry => e.worry,
            QuoteType.Angry => e.angry,
            QuoteType.Laugh => e.laugh,
            QuoteType.Love => e.love,
            QuoteType.Smile => e.smile,
            _ => throw new NotImplementedException($"Quote type {type}"),
        };
        childRenderer.Sprite = list[Random.Range(0, list.Count)];
    }
}

/// <summary>
/// A car's parking spot, which is the car: grey while the next car is unaffordable, a tap opens the building
/// panel, and once bought it is released onto the roads.
/// </summary>
public sealed class VehicleObject : Component
{
    public const string GrayscalePropertyName = "Vector1_EAB257F7";

    public int BuildingId { get; set; } = -1;
    public bool Driving { get; private set; }
    public MeshRenderer? vehicleRenderer { get; set; }
    public List<int>? parkingExitPoints { get; set; }
    public Node? lights { get; set; }
    public Quote Quote { get; private set; } = null!;

    private VehicleAnimations _vehAnims = null!;

    public VehicleData? Vehicle => VehiclesManager.Instance.VehicleByBuildingId(BuildingId);
    public bool IsBought => Vehicle is { Built: true } v && v.BuildingId == BuildingId;

    /// <summary>Drives the car once its car park releases it; the roads give it its way.</summary>
    public static Action<VehicleObject>? DriveHandler { get; set; }

    protected override void Awake()
    {
        if (BuildingId < 0) throw new NotImplementedException($"You have to setup buildingId first on {Name}");
        if (vehicleRenderer is null) throw new NotImplementedException($"You have to setup vehicleRenderer first on {Name}");
        if (parkingExitPoints is not { Count: > 0 }) throw new NotImplementedException($"You have to setup parking exit points first on {Name}");
        if (lights is null) throw new NotImplementedException($"You have to setup lights exit points first on {Name}");
        Quote = Node.GetComponentInChildren<Quote>(true) ?? throw new NotImplementedException($"You have to setup quote first on {Name}");
        _vehAnims = vehicleRenderer.Node.AddComponent(new VehicleAnimations());
    }

    protected override void Start()
    {
        var input = Engine!.Input;
        Listen(() => input.SimpleTap += On_SimpleTap, () => input.SimpleTap -= On_SimpleTap);
        Listen(() => input.TouchStart += On_TouchStart, () => input.TouchStart -= On_TouchStart);
        Listen(() => VehiclesManager.OnVehicleCapacityWarningON += OnVehicleCapacityWargningON, () => VehiclesManager.OnVehicleCapacityWarningON -= OnVehicleCapacityWargningON);
        Listen(() => VehiclesManager.OnVehicleCapacityWargningOFF += OnVehicleCapacityWargningOFF, () => VehiclesManager.OnVehicleCapacityWargningOFF -= OnVehicleCapacityWargningOFF);
        lights!.SetActive(false);
        Run(GreyCheck());
        Run(Bubbles());
    }

    public void Drive()
    {
        Driving = true;
        DriveHandler?.Invoke(this);
    }

    private IEnumerable<Wait> GreyCheck()
    {
        while (!IsBought)
        {
            vehicleRenderer!.Grayscale = VehiclesManager.Instance.CanBuildVehicle() ? 0 : 1;
            yield return Wait.Seconds(1);
        }
        vehicleRenderer!.Grayscale = 0;
    }

    private IEnumerable<Wait> Bubbles()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(15f, 30f));
            if (PeopleManager.Instance.People < 1) continue;
            if (Driving) ReactOnItsOwn();
            else if (VehiclesManager.Instance.CanBuildVehicle()) Quote.ShowQuote(Quote.QuoteType.Angry, 1);
        }
    }

    /// <summary>A driving car's mood now and then; the roads' driver adds its braking and newcomer tests.</summary>
    public Func<bool> Calm { get; set; } = () => true;

    private void ReactOnItsOwn()
    {
        if (!Calm()) return;
        float r = Random.Value;
        if (r < 0.2f) { Quote.ShowQuote(Quote.QuoteType.Laugh, 1); _vehAnims.HappyAnimation(); }
        else if (r >= 0.9f) { Quote.ShowQuote(Quote.QuoteType.Love, 1); _vehAnims.HappyAnimation(); }
        else if (Quote.ShowQuote(Quote.QuoteType.Smile, 1)) _vehAnims.HappyAnimation();
    }

    public VehicleAnimations Animations => _vehAnims;

    private bool IsOwn(Node? picked) => picked is not null && (picked == Node || picked == vehicleRenderer!.Node);

    public void On_TouchStart(Gesture gesture)
    {
        if (!Driving || !IsOwn(gesture.PickedObject)) return;
        float r = Random.Value;
        if (r < 0.25f)
        {
            if (!Quote.ShowQuote(Quote.QuoteType.Angry, 1)) return;
            _vehAnims.AngryAnimation();
            SfxManager.Instance.WorldCarHornAngry.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
        }
        else
        {
            var kind = r < 0.3f ? Quote.QuoteType.Laugh : r < 0.9f ? Quote.QuoteType.Smile : Quote.QuoteType.Love;
            if (!Quote.ShowQuote(kind, 1)) return;
            _vehAnims.HappyAnimation();
            SfxManager.Instance.WorldCarHornHappy.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Heavy);
        }
        VehiclesManager.Instance.CarTaps += 1;
    }

    public void On_SimpleTap(Gesture gesture)
    {
        if (Driving || !IsOwn(gesture.PickedObject)) return;
        BuildingPanel.Instance.ShowCar(BuildingId);
    }

    public void OnVehicleCapacityWargningON()
    {
        foreach (var cone in Node.GetComponentsInChildren<InfoCone>(true)) cone.Node.SetActive(true);
    }

    public void OnVehicleCapacityWargningOFF()
    {
        foreach (var cone in Node.GetComponentsInChildren<InfoCone>()) cone.Node.SetActive(false);
    }
}

/// <summary>A car park: releases its bought cars onto the roads one by one.</summary>
public sealed class ParkingBuilding : Component
{
    private VehicleObject[] _vehicleObjects = [];

    protected override void Awake() => _vehicleObjects = [.. Node.GetComponentsInChildren<VehicleObject>(true)];

    protected override void Start() => Run(Release());

    private IEnumerable<Wait> Release()
    {
        yield return Wait.Seconds(Random.Range(0.5f, 1f));
        while (true)
        {
            foreach (var car in _vehicleObjects)
            {
                if (!car.IsBought || car.Driving) continue;
                yield return Wait.Seconds(Random.Range(0.5f, 1f));
                car.Drive();
            }
            yield return Wait.Seconds(Random.Range(1f, 2f));
            yield return Wait.Seconds(Random.Range(0.5f, 1f));
        }
    }
}
