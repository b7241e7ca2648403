using Pelora.DevTools.Downloader;
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>One house, store or car of one city's list: the shape all three share.</summary>
public abstract class BuildingData
{
    public int CityId;
    public int ID;
    // Run-time state, set by the plot that builds it: no designer keeps it in a sheet.
    [Optional] public int BuildingId = -1;
    public double BuildCost;
    public double BaseCapacity;
    [Optional] public bool Built;

    protected BuildingData() { }

    protected BuildingData(int id, double buildCost, double baseCapacity, int buildingId, int cityId)
    {
        ID = id;
        BuildCost = buildCost;
        BaseCapacity = baseCapacity;
        BuildingId = buildingId;
        CityId = cityId;
    }

    /// <summary>The research quantity that scales the capacity.</summary>
    protected abstract double CapacityFactor { get; }

    /// <summary>The research quantity that scales the price.</summary>
    protected abstract double CostFactor { get; }

    public double Capacity => BaseCapacity * CapacityFactor;
    public double BuildCostReduced => BuildCost * CostFactor;

    public void Build(int buildingId)
    {
        BuildingId = buildingId;
        Built = true;
    }
}

public sealed class HouseData : BuildingData
{
    [Optional] public double PeopleCount;

    public HouseData() { }
    public HouseData(int id, double buildCost, double baseCapacity, int buildingId, int cityId) : base(id, buildCost, baseCapacity, buildingId, cityId) { }

    protected override double CapacityFactor => UpgradesManager.instance.C_HousesCapacityIncreased.Value;
    protected override double CostFactor => UpgradesManager.instance.E_HouseCostReduced.Value;

    public double PlacesLeft => Capacity - PeopleCount;
    public bool CanAddPerson => Capacity - PeopleCount >= 1 && Built;
    public double Occupancy => PeopleCount / Capacity;

    public void AddPeople(double amount)
    {
        PeopleCount += amount;
        if (PeopleCount > Capacity) PeopleCount = Capacity;
    }

    public void AddPerson() => AddPeople(1);
    public void RemoveWhenReturning() => PeopleCount -= 1;
    public void SetPeople(double amount) => PeopleCount = amount;
}

public sealed class BusinessData : BuildingData
{
    public BusinessData() { }
    public BusinessData(int id, double buildCost, double baseCapacity, int buildingId, int cityId) : base(id, buildCost, baseCapacity, buildingId, cityId) { }

    protected override double CapacityFactor => UpgradesManager.instance.C_BusinessesCapacityIncreased.Value;
    protected override double CostFactor => UpgradesManager.instance.E_BusinessCostReduced.Value;
}

public sealed class VehicleData : BuildingData
{
    public VehicleData() { }
    public VehicleData(int id, double buildCost, double baseCapacity, int buildingId, int cityId) : base(id, buildCost, baseCapacity, buildingId, cityId) { }

    protected override double CapacityFactor => UpgradesManager.instance.C_VehiclesCapacityIncreased.Value;
    protected override double CostFactor => UpgradesManager.instance.E_VehicleCostReduced.Value;
}

/// <summary>The saved form of one house.</summary>
public sealed class HouseSave
{
    public int Key;
    public bool Built;
    public double People;
    public int BuildingId;

    public HouseSave() { }
    public HouseSave(int key, bool built, double people, int buildingId) { Key = key; Built = built; People = people; BuildingId = buildingId; }
}

/// <summary>The saved form of one store or car.</summary>
public sealed class BuildingObjectSave
{
    public int Key;
    public bool Value;
    public int BuildingId;

    public BuildingObjectSave() { }
    public BuildingObjectSave(int key, bool value, int buildingId) { Key = key; Value = value; BuildingId = buildingId; }

    public static explicit operator BuildingObjectSave(KeyBoolPair pair) => new(pair.Key, pair.Value, pair.Value ? 0 : -1);
}

public sealed class HousesData : DownloadableDataAsset<HouseData>
{
    public List<HouseData> housesData = [];
    public override List<HouseData> Records { get => housesData; set => housesData = value; }
}

public sealed class BusinessesData : DownloadableDataAsset<BusinessData>
{
    public List<BusinessData> businessesData = [];
    public override List<BusinessData> Records { get => businessesData; set => businessesData = value; }
}

public sealed class VehiclesData : DownloadableDataAsset<VehicleData>
{
    public List<VehicleData> vehiclesData = [];
    public override List<VehicleData> Records { get => vehiclesData; set => vehiclesData = value; }
}

/// <summary>
/// The current city's list of one kind of building: bought in list order into a plot, with the kind's
/// capacity and the check that warns when it is more than 80 % used.
/// </summary>
public abstract class BuildingListManager<TData> : Component where TData : BuildingData
{
    private const double WARNING_UTILIZATION = 0.8;

    protected List<TData> Items { get; } = [];

    /// <summary>The first unbuilt item of the whole list.</summary>
    protected TData? NextItem => Items.FirstOrDefault(i => !i.Built);

    protected List<TData> AvailableItems => Items.Take(CityManager.instance.CurrentCity.Buildings).ToList();

    protected bool CanBuildNext() => NextItem is { } next && GameManager.instance.Money >= next.BuildCostReduced;

    protected TData? ItemByBuildingId(int buildingId) => Items.FirstOrDefault(i => i.BuildingId == buildingId) ?? NextItem;

    // Read by every money tick and capacity check: loops over the list, which make no garbage.
    public double Capacity
    {
        get
        {
            double sum = 0;
            foreach (var i in Items)
                if (i.Built) sum += i.Capacity;
            return sum;
        }
    }

    protected int BuiltCount
    {
        get
        {
            int n = 0;
            foreach (var i in Items)
                if (i.Built) n++;
            return n;
        }
    }

    /// <summary>Buys the next item into a plot; refuses with a sound and a haptic signal when money is short.</summary>
    protected bool BuildNext(int buildingId)
    {
        if (!CanBuildNext())
        {
            SfxManager.Instance.UIResearchUnable.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
            return false;
        }
        var next = NextItem!;
        GameManager.instance.SubstractMoney(next.BuildCostReduced);
        next.Build(buildingId);
        PlayBuilt();
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Success);
        RaiseBought();
        if (CityManager.instance.CurrentCity.ID == 0 && BuiltCount == 1) RaiseWarningOff();
        return true;
    }

    protected abstract void PlayBuilt();
    protected abstract void RaiseBought();
    protected abstract void RaiseWarningOn();
    protected abstract void RaiseWarningOff();
    protected abstract double Utilization { get; }
    protected abstract NotificationType WarningType { get; }
    protected abstract string WarningText(bool someUnbuilt);

    /// <summary>Whether an item still to be bought counts for the warning's text: the whole list, or only the city's available part.</summary>
    protected virtual bool SomeUnbuilt => Items.Any(i => !i.Built);

    protected void StartCapacityCheck() => Run(CapacityCheck());

    private IEnumerable<Wait> CapacityCheck()
    {
        bool shown = false;
        yield return Wait.Frame;
        yield return Wait.Frame;
        while (true)
        {
            if (CityManager.instance.CurrentCity.ID == 0 && BuiltCount == 0) RaiseWarningOn();
            double u = Utilization;
            if (u > WARNING_UTILIZATION && !shown)
            {
                shown = true;
                NotificationsManager.Instance?.ShowNotification(WarningType, WarningText(SomeUnbuilt), true);
                RaiseWarningOn();
            }
            else if ((u <= WARNING_UTILIZATION || double.IsNaN(u)) && shown)
            {
                shown = false;
                NotificationsManager.Instance?.CloseNotificationByType(WarningType);
                RaiseWarningOff();
            }
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>Rebuilds the list from the table's rows of the current city and puts the saved state over it.</summary>
    protected void LoadItems(IEnumerable<TData> rows, Func<TData, TData> copy, IReadOnlyList<(int Key, bool Built, int BuildingId)> saved, string oldSaveLine, Action<TData, int>? restore = null)
    {
        Items.Clear();
        int city = CityManager.instance.CurrentCityID;
        foreach (var row in rows)
            if (row.CityId == city) Items.Add(copy(row));

        // Saves from before plots existed stored plot 0 for every built item.
        bool oldSave = saved.Count(s => s.BuildingId == 0) > 1;
        if (oldSave) Engine!.Log.Info(oldSaveLine);
        for (int i = 0; i < saved.Count; i++)
        {
            var s = saved[i];
            if (!s.Built) continue;
            var item = Items.FirstOrDefault(x => x.ID == s.Key);
            if (item is null) continue;
            item.Build(oldSave ? item.ID : s.BuildingId);
            restore?.Invoke(item, i);
        }
    }
}
