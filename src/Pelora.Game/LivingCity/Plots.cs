using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.UI;

namespace Pelora.LivingCity;

/// <summary>The city's registry of plots, parking spots, the bank and the citizens' start points.</summary>
public sealed class BuildingsManager : Singleton<BuildingsManager>
{
    public Transform[] startPoints { get; set; } = [];
    public HouseBuilding[] HouseBuildings { get; private set; } = [];
    public BusinessBuilding[] BusinessBuildings { get; private set; } = [];
    public VehicleObject[] VehiclesObjects { get; private set; } = [];
    public BankBuilding? BankBuilding { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        HouseBuildings = [.. Node.GetComponentsInChildren<HouseBuilding>(true)];
        BusinessBuildings = [.. Node.GetComponentsInChildren<BusinessBuilding>(true)];
        VehiclesObjects = [.. Node.GetComponentsInChildren<VehicleObject>(true)];
        BankBuilding = Node.GetComponentInChildren<BankBuilding>(true);
    }

    public HouseBuilding? HouseBuildingByHouseId(int id) => HouseBuildings.FirstOrDefault(p => p.House?.ID == id);
    public BusinessBuilding? BusinessBuildingByBusinessId(int id) => BusinessBuildings.FirstOrDefault(p => p.Business?.ID == id);
}

/// <summary>
/// A place where a house or a store can stand: it shows the built or the unbuilt model, a coin that lights up
/// when the next building of its kind is affordable, warning cones, and the build effect; a tap opens the building panel.
/// </summary>
public abstract class PlotBuilding : Component
{
    public int BuildingId { get; set; } = -1;
    public Node? notBuilt { get; set; }
    public Node? built { get; set; }

    /// <summary>Shown when the city has no building left for this plot: a small garden rather than a site nobody can buy.</summary>
    public Node? spare { get; set; }

    public Node? personDestinationPoint { get; set; }
    public Node? personDestinationPoint2 { get; set; }
    public MeshRenderer? coinRenderer { get; set; }

    protected Coin _coin = null!;

    protected abstract BuildingData? Record { get; }
    protected abstract bool CanBuildNext();

    /// <summary>A bought building shows its effect only once the scene has run this long, so loads are quiet.</summary>
    protected abstract double EffectAfter { get; }

    /// <summary>Seconds between coin pulses while unaffordable.</summary>
    protected abstract double PulseWait { get; }

    /// <summary>Opens the building panel for this plot, as a tap does but without its guard and haptic signal.</summary>
    public abstract void OpenPanel();

    public void OpenPanel(float time) => Invoke(OpenPanel, time);

    protected override void Awake()
    {
        if (BuildingId < 0) throw new NotImplementedException($"You have to setup BuildingId first on {Name}");
        if (notBuilt is null) throw new NotImplementedException($"You have to setup not built first on {Name}");
        if (built is null) throw new NotImplementedException($"You have to setup built first on {Name}");
        if (coinRenderer is null) throw new NotImplementedException($"You have to setup coin renderer first on {Name}");
        if (personDestinationPoint is null) throw new NotImplementedException($"You have to setup personDestinationPoint first on {Name}");
        if (personDestinationPoint2 is null) throw new NotImplementedException($"You have to setup personDestinationPoint2 first on {Name}");
        _coin = Node.GetComponentInChildren<Coin>(true) ?? throw new NotImplementedException($"You have to setup coin first on {Name}");
    }

    protected override void Start()
    {
        ListenToManager();
        var input = Engine!.Input;
        Listen(() => input.SimpleTap += On_SimpleTap, () => input.SimpleTap -= On_SimpleTap);
        SetUp();
        Run(CoinCheck());
        Run(CoinPulse());
    }

    /// <summary>Follows its manager's purchases and capacity warnings for as long as the plot lives.</summary>
    protected abstract void ListenToManager();

    public void SetUp()
    {
        var record = Record;
        bool isBuilt = record is { Built: true } && record.BuildingId == BuildingId;
        double sinceLoad = Engine!.Time.Time - (Node.Scene?.LoadedAt ?? 0);
        if (sinceLoad > EffectAfter && isBuilt && !built!.ActiveSelf)
            BuildParticleObject.Instance?.SetupParticle(built);
        bool noneLeft = record is null;
        notBuilt!.SetActive(!isBuilt && !noneLeft);
        built!.SetActive(isBuilt);
        spare?.SetActive(noneLeft);
        if (isBuilt != _wasBuilt) Engine.Render.MarkStaticChanged();
        _wasBuilt = isBuilt;
        SetCoin();
    }

    private bool _wasBuilt;

    public void SetCoin() => _coin.SetCoin(CanBuildNext());

    private IEnumerable<Wait> CoinCheck()
    {
        while (Record is not { Built: true } r || r.BuildingId != BuildingId)
        {
            SetCoin();
            yield return Wait.Seconds(1);
        }
    }

    private IEnumerable<Wait> CoinPulse()
    {
        var coin = coinRenderer!.Node.Transform;
        // The coin stands larger than 1 in the scene; the pulse swells it from there and puts it back there.
        var rest = coin.LocalScale;
        while (true)
        {
            yield return Wait.Seconds(PulseWait);
            if (!CanBuildNext()) continue;
            Engine!.Tweens.Scale(coin, rest * 1.05f, 0.25).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetOwner(this)
                .OnComplete(() => coin.LocalScale = rest);
            yield return Wait.Seconds(1);
        }
    }

    public void On_SimpleTap(Gesture gesture)
    {
        if (GUIManager.Instance is { PanelBlocksTap: true } || gesture.PickedObject is null) return;
        if (!gesture.PickedObject.IsDescendantOf(Node)) return;
        OpenPanel();
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Light);
    }

    protected void ShowCones(bool on)
    {
        foreach (var cone in Node.GetComponentsInChildren<InfoCone>(true)) cone.Node.SetActive(on);
    }
}

public sealed class HouseBuilding : PlotBuilding
{
    public HouseData? House => HousesManager.Instance.HouseByBuildingId(BuildingId);

    protected override BuildingData? Record => House;
    protected override bool CanBuildNext() => HousesManager.Instance.CanBuildHouse();
    protected override double EffectAfter => 1;
    protected override double PulseWait => 1.11;

    public override void OpenPanel() => BuildingPanel.Instance.ShowHouse(BuildingId);

    protected override void ListenToManager()
    {
        Listen(() => HousesManager.OnHouseBought += SetUp, () => HousesManager.OnHouseBought -= SetUp);
        Listen(() => HousesManager.OnHouseCapacityWarningON += HouseWarningOn, () => HousesManager.OnHouseCapacityWarningON -= HouseWarningOn);
        Listen(() => HousesManager.OnHouseCapacityWargningOFF += HouseWarningOff, () => HousesManager.OnHouseCapacityWargningOFF -= HouseWarningOff);
    }

    protected override void Start()
    {
        base.Start();
        Run(Walkers());
    }

    public void HouseWarningOn() => ShowCones(true);
    public void HouseWarningOff() => ShowCones(false);

    /// <summary>A resident of a busy house now and then walks to a store.</summary>
    private IEnumerable<Wait> Walkers()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(4f, 12f));
            if (House is { Built: true, PeopleCount: >= 10 } house) PersonPool.Instance?.SpawnWalkingPerson(house.ID);
        }
    }
}

public sealed class BusinessBuilding : PlotBuilding
{
    public BusinessData? Business => BusinessesManager.Instance.BusinessByBuildingId(BuildingId);

    protected override BuildingData? Record => Business;
    protected override bool CanBuildNext() => BusinessesManager.Instance.CanBuildBusiness();
    protected override double EffectAfter => 2;
    protected override double PulseWait => 1;

    public override void OpenPanel() => BuildingPanel.Instance.ShowStore(BuildingId);

    protected override void ListenToManager()
    {
        Listen(() => BusinessesManager.OnBusinessBought += SetUp, () => BusinessesManager.OnBusinessBought -= SetUp);
        Listen(() => BusinessesManager.OnBusinessCapacityWarningON += OnBusinessCapacityWargningON, () => BusinessesManager.OnBusinessCapacityWarningON -= OnBusinessCapacityWargningON);
        Listen(() => BusinessesManager.OnBusinessCapacityWargningOFF += OnBusinessCapacityWargningOFF, () => BusinessesManager.OnBusinessCapacityWargningOFF -= OnBusinessCapacityWargningOFF);
    }

    public void OnBusinessCapacityWargningON() => ShowCones(true);
    public void OnBusinessCapacityWargningOFF() => ShowCones(false);
}

/// <summary>The bank: always built, for the lasting double of offline earnings is in force for everyone. Taps do nothing.</summary>
public sealed class BankBuilding : Component
{
    public const string GrayscalePropertyName = "Vector1_EAB257F7";
    public Node? notBuilt { get; set; }
    public Node? built { get; set; }
    public MeshRenderer? coinRenderer { get; set; }

    protected override void Start()
    {
        if (coinRenderer is not null) coinRenderer.Grayscale = 0;
        built?.SetActive(true);
        notBuilt?.SetActive(false);
    }
}

/// <summary>The bank's coin, which appears once the first city has more than a thousand citizens.</summary>
public sealed class BankCoin : Component
{
    public Node? _coin { get; set; }

    public static bool ShouldShow() => PeopleManager.Instance.People > 1000;

    protected override void Start()
    {
        if (_coin is null) return;
        if (CityManager.instance.CurrentCity.ID == 0 && PrestidgeManager.instance.Prestiges == 0 && PeopleManager.Instance.People <= 1000)
        {
            HideCoin();
            Run(CheckIfShowCoroutine());
        }
    }

    public void ShowCoin() => _coin?.SetActive(true);
    public void HideCoin() => _coin?.SetActive(false);

    private IEnumerable<Wait> CheckIfShowCoroutine()
    {
        while (!ShouldShow()) yield return Wait.SlowTick;
        ShowCoin();
    }
}

/// <summary>A plot's coin: gold while the next building is affordable, grey otherwise.</summary>
public sealed class Coin : Component
{
    private MeshRenderer? _meshRenderer;

    protected override void Awake() => _meshRenderer = Node.GetComponentInChildren<MeshRenderer>(true);

    public void SetCoin(bool active)
    {
        if (_meshRenderer is not null) _meshRenderer.Grayscale = active ? 0 : 1;
        foreach (var r in Node.GetComponentsInChildren<MeshRenderer>(true)) r.Grayscale = active ? 0 : 1;
    }
}

/// <summary>The bobbing warning cone over plots, cars and the flag.</summary>
public sealed class InfoCone : Component
{
    private Vector3 startPosition;
    private float moveY;

    protected override void Awake()
    {
        startPosition = Transform.LocalPosition;
        moveY = startPosition.Y + 2;
    }

    protected override void OnEnable()
    {
        var tweens = Engine!.Tweens;
        Transform.LocalPosition = startPosition;
        tweens.LocalMoveY(Transform, moveY, 1.5).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
        tweens.LocalRotate(Transform, new Vector3(0, 45, 0), 3).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    protected override void OnDisable() => Engine?.Tweens.Kill(Transform);
}

/// <summary>The one build effect of the city: dust and sparks over a new building.</summary>
public sealed class BuildParticleObject : Singleton<BuildParticleObject>
{
    public ParticleBurst particles { get; set; } = null!;

    public void SetupParticle(Node parent)
    {
        var box = parent.GetComponentInChildren<Collider>(true);
        if (box is not null)
        {
            particles.ShapeCenter = box.Center;
            particles.ShapeSize = box.Size * 1.2f;
        }
        particles.Node.SetParent(parent);
        particles.Node.Transform.LocalPosition = Vector3.Zero;
        particles.Node.Transform.LocalRotation = Quaternion.Identity;
        particles.Stop();
        Invoke(ParticlePlay, 0.05);
    }

    public void ParticlePlay() => particles.Play();
}

/// <summary>The city's name on the ground.</summary>
public sealed class CityName : Component
{
    protected override void Start()
    {
        if (Node.GetComponent<WorldText>() is { } label) label.Text = CityManager.instance.CurrentCity.Name;
    }
}
