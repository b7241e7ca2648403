/*
 * Turns a city's text map into a running scene, entirely in code. Build loads the map and its
 * palette, hangs the managers under one root, adds the scene's own components and hands over to
 * BuildWorld, which lays out ground, plots, roads, cars, scenery, sky and camera. The order inside
 * BuildWorld carries data: the road system must exist before the cars, and the scenery before the
 * tram viewpoint and the start points. The helpers share one coordinate rule: columns run along X,
 * rows along Z, and things stand on Terrain.GrassTop. Spin and FaceCamera are small per-frame
 * components for the coins on the plots.
 */
using System.Numerics;
using Pelora.Art;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Physics;
using Pelora.LivingCity;

namespace Pelora.Scenes;

/// <summary>A city scene, built from its map: the saved managers under their root, the ground, the plots, cars and scenery, the camera and the sun.</summary>
public static class CitySceneBuilder
{
    /// <summary>
    /// The side of one map cell in world units; it turns counts of rows and columns into lengths.
    /// </summary>
    private const float C = CityMap.Cell;

    /// <summary>
    /// Pads the id to two digits, so 3 gives "city-03" and 11 gives "city-11". LoadMap uses the
    /// result as the map's file name and GameStart as the scene's name, so a change here must be
    /// matched by the map files.
    /// </summary>
    public static string MapName(int cityId) => $"city-{cityId:00}";

    /// <summary>The city camera's view: turned 45 degrees and tilted 40 down.</summary>
    public static readonly Quaternion CameraRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI + MathF.PI / 4, 40f * MathF.PI / 180, 0);

    /// <summary>The height a plot's built model rises to.</summary>
    public static float BuiltHeight(CityMap map, Palette p, CityMap.Plot plot) => plot.Kind switch
    {
        CityMap.Kind.Bank => 9,
        _ => Buildings.Height(p, Floors(map, p, plot), plot.Kind == CityMap.Kind.Store),
    };

    /// <summary>
    /// Runs each time the city's scene is loaded, through the callback that GameStart registers for
    /// its id. The managers are in place before any plot, car or stop is made.
    /// </summary>
    public static void Build(Scene scene, int cityId)
    {
        // This may be the first city's map when the city has none of its own, but CityScene below
        // still receives the requested id, so a borrowed map does not change which city is being
        // played.
        var map = LoadMap(cityId);
        var palette = Palette.ByName(map.Palette);

        var root = scene.Add("city");
        root.AddComponent(new SaveableObjects());
        // The load order matters: the city first, research before what reads its quantities.
        root.AddChild("CityManager").AddComponent(new CityManager());
        root.AddChild("UpgradesManager").AddComponent(new UpgradesManager());
        root.AddChild("MultipliersManager").AddComponent(new MultipliersManager());
        root.AddChild("BoostsManager").AddComponent(new BoostsManager());
        root.AddChild("HousesManager").AddComponent(new HousesManager());
        root.AddChild("BusinessesManager").AddComponent(new BusinessesManager());
        root.AddChild("VehiclesManager").AddComponent(new VehiclesManager());
        root.AddChild("PeopleManager").AddComponent(new PeopleManager());
        root.AddChild("GameManager").AddComponent(new GameManager());
        root.AddChild("GoldManager").AddComponent(new GoldManager());
        root.AddChild("PrestidgeManager").AddComponent(new PrestidgeManager());
        root.AddChild("OfflineManager").AddComponent(new OfflineManager());
        root.AddChild("MissionsManager").AddComponent(new MissionsManager());
        root.AddChild("ParcelManager").AddComponent(new ParcelManager());
        root.AddChild("PlaneManager").AddComponent(new PlaneManager());
        root.AddChild("DailyRewardManager").AddComponent(new DailyRewardManager());
        root.AddChild("GiftsManager").AddComponent(new GiftsManager());

        var meta = scene.Add("scene");
        meta.AddComponent(new PreloadCheck());
        meta.AddComponent(new CityScene { CityId = cityId });

        BuildWorld(scene, map, palette);
    }

    /// <summary>The city's map; a city not drawn yet borrows the first city's.</summary>
    public static CityMap LoadMap(int cityId)
    {
        // A null text means the map file is missing, and just that case falls back to city 0. A
        // map that is present goes to CityMap.Load, and whatever that throws reaches the caller;
        // GameStart.CheckTables relies on this when it loads each city's map before the first
        // scene.
        var resources = Engine.Current.Platform.Resources;
        var name = resources.ReadText($"data/cities/{MapName(cityId)}.txt") is null ? MapName(0) : MapName(cityId);
        return CityMap.Load(name);
    }

    /// <summary>
    /// Lays out everything visible. Later steps use what earlier ones made: the cars need the road
    /// system, the tram viewpoint needs the station that Scenery adds, and BuildingsManager gets
    /// its start points once Scenery has returned them.
    /// </summary>
    private static void BuildWorld(Scene scene, CityMap map, Palette p)
    {
        var world = scene.Add("world");

        var sun = world.AddChild("sun");
        // Across the camera's view, so that every shadow falls where it can be seen.
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent(new Sun());

        var ground = world.AddChild("ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent(new MeshRenderer(Terrain.Ground(map, p)) { IsStatic = true });
        var (lx, lz, lw, ld) = map.LandBounds;
        // The box is 1 thick and its centre lies 0.5 below the grass, so its upper face is exactly
        // at Terrain.GrassTop, the height at which plots and scenery are placed.
        ground.AddComponent(new Collider { Center = new Vector3(lx + lw / 2, Terrain.GrassTop - 0.5f, lz + ld / 2), Size = new Vector3(lw, 1, ld) });
        world.AddChild("sea").AddComponent(new MeshRenderer(Terrain.Sea(map, p)) { Shading = Shading.Water, CastShadows = false, IsStatic = true });

        var buildings = world.AddChild("buildings");
        buildings.AddComponent(new BuildingsManager());
        var particles = buildings.AddChild("build-effect").AddComponent(new ParticleBurst
        {
            Count = 60,
            Colors = [Palette.Gold, Palette.White, Color.Hex("#FF8FB1"), Color.Hex("#8FD3F4"), Palette.SiteGround],
        });
        buildings.AddComponent(new BuildParticleObject { particles = particles });

        foreach (var plot in map.Plots) buildings.AddChild(Plot(map, p, plot));
        // The cars below take their exit crossroads from this same road system, so it has to be
        // built before them.
        var roads = world.AddChild("roads").AddComponent(new RoadNetwork { roadSystem = RoadSystem.FromMap(map, Terrain.RoadTop) });
        var parking = buildings.AddChild("parking");
        parking.AddComponent(new ParkingBuilding());
        foreach (var spot in map.Cars) parking.AddChild(Car(map, p, spot, roads.roadSystem));

        world.AddChild("paths").AddComponent(new NavmeshPathManager { Grid = CityWalk.Build(map, (r, c) => Terrain.Height(map, r, c)) });
        // Scenery both places the map's props and returns the points beside the tram stops, which
        // are kept until BuildingsManager receives them further down.
        var starts = Scenery(world, map, p);
        // A map without a tram stop has no TramStation, and then no viewpoint is made. The search
        // starts at the world node because the station sits under the scenery, not under the
        // buildings.
        if (world.GetComponentInChildren<TramStation>() is { } stop)
            buildings.AddChild("tram-viewpoint").AddComponent(new Tutorials.TramViewpoint()).Transform.Position = stop.Transform.Position;
        // The tutorial's scripted pedestrian, out of sight: cars would stop for it, but nothing walks it yet.
        var pedestrian = world.AddChild("tutorial-pedestrian");
        pedestrian.AddComponent(new Tutorials.BuildStoreTutorialPep());
        pedestrian.AddChild("body").AddComponent(new Collider { Center = new Vector3(0, 1, 0), Size = new Vector3(1, 2, 1) });
        pedestrian.SetActive(false);
        Landmark(world, map, p);
        buildings.GetComponent<BuildingsManager>()!.startPoints = [.. starts];
        Sky(world, map);
        CameraRig(world, map, p);
    }

    /// <summary>
    /// Places the landmark over the block of cells the map reserves for it, with a swinging extra
    /// part if the palette has one.
    /// </summary>
    private static void Landmark(Node world, CityMap map, Palette p)
    {
        // A map without a landmark ends here and adds no node.
        if (map.Landmark is not var (r, c, rows, cols)) return;
        var node = world.AddChild("landmark");
        var size = new Vector2(cols * C, rows * C);
        // CellCorner gives the block's corner, and half the size moves the node to its middle. A
        // block of 2 rows and 3 columns measures 3C by 2C, so its centre lies 1.5C along X and 1C
        // along Z from the corner.
        node.Transform.LocalPosition = map.CellCorner(r, c) + new Vector3(size.X / 2, Terrain.GrassTop, size.Y / 2);
        node.AddComponent(new MeshRenderer(Buildings.Landmark(p, size)) { IsStatic = true });
        // The box reaches from 0 to 8 above the grass whatever the height of the model, and covers
        // the whole block of cells.
        node.AddComponent(new Collider { Center = new Vector3(0, 4, 0), Size = new Vector3(size.X, 8, size.Y) });
        if (Buildings.LandmarkProp(p) is { } prop)
        {
            var swing = node.AddChild("landmark-prop");
            swing.AddComponent(new MeshRenderer(prop));
            swing.AddComponent(new PropCamera { startAngle = -25, endAngle = 25 });
        }
    }

    // Planes cross the sky over the middle of the island, and markers on the screen's edge follow them.
    private static void Sky(Node world, CityMap map)
    {
        var (lx, lz, lw, ld) = map.LandBounds;
        var sky = world.AddChild("sky");
        // For land of 200 by 120 the radius is 30 and the start radius 190. The longer side times
        // 0.75 exceeds half the land's diagonal, which is at most about 0.71 of that side, so a
        // circle of StartRadius about the centre encloses all the land.
        sky.AddComponent(new PlaneSpawner
        {
            Center = new Vector3(lx + lw / 2, 0, lz + ld / 2),
            Radius = MathF.Min(lw, ld) / 4,
            StartRadius = MathF.Max(lw, ld) * 0.75f + 40,
        });
        sky.AddChild("plane-markers").AddComponent(new PlaneIndicators());
    }

    /// <summary>
    /// Builds one plot as a detached node, which the caller hangs under the buildings. The node is
    /// turned to the plot's facing, so the positions below are written as if the front were at
    /// local +Z. The bank takes a short path of its own; a store or a house gets a building, a
    /// garden, a site with a coin, a cone and two door points.
    /// </summary>
    private static Node Plot(CityMap map, Palette p, CityMap.Plot plot)
    {
        var node = new Node($"{plot.Kind}-{plot.Number}".ToLowerInvariant());
        node.Transform.LocalPosition = plot.Center(map) + new Vector3(0, Terrain.GrassTop, 0);
        node.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(CityMap.Yaw(plot.Facing), 0, 0);
        // The bank leaves early, with no BuildingId, door points or colliders. Its not-built node
        // stays empty, yet BankBuilding still receives it, so both states have a node to refer to.
        if (plot.Kind == CityMap.Kind.Bank)
        {
            var built = node.AddChild("built");
            built.AddComponent(new MeshRenderer(Models.Bank) { IsStatic = true });
            var coin = built.AddChild("coin");
            coin.Transform.LocalPosition = new Vector3(0, 10.6f, 0.2f);
            var coinRenderer = coin.AddComponent(new MeshRenderer(Models.BankCoin));
            coin.AddComponent(new Spin());
            var notBuilt = node.AddChild("not-built");
            node.AddComponent(new BankBuilding { built = built, notBuilt = notBuilt, coinRenderer = coinRenderer });
            node.AddComponent(new BankCoin { _coin = coin });
            return node;
        }

        // Past the bank, a plot that is not a store is treated as a house, here and in the choice
        // of component below.
        bool store = plot.Kind == CityMap.Kind.Store;
        var builtModel = node.AddChild("built");
        builtModel.AddComponent(new MeshRenderer(BuiltModel(map, p, plot)) { IsStatic = true });
        // As tall as the building, so that a tap on a tower's top reaches it.
        float height = MathF.Max(8, BuiltHeight(map, p, plot));
        // The box stands on the ground because its centre is at half its height. A building 5 high
        // still gets a box of 8, with its centre at 4; one 20 high gets 20, with its centre at 10.
        builtModel.AddComponent(new Collider { Center = new Vector3(0, height / 2, 0), Size = new Vector3(11, height, 11) });
        var garden = node.AddChild("spare");
        garden.AddComponent(new MeshRenderer(Models.Garden(p)) { IsStatic = true });
        // The garden and the cone start switched off, while built and not-built both leave this
        // method active. Nothing here decides which of them should show; the component gets
        // references to them all.
        garden.SetActive(false);
        var site = node.AddChild("not-built");
        site.AddComponent(new MeshRenderer(Models.BuildingSite(store)) { IsStatic = true });
        site.AddComponent(new Collider { Center = new Vector3(0, 0.8f, 0), Size = new Vector3(11, 1.6f, 11) });

        var coinNode = site.AddChild("coin");
        coinNode.Transform.LocalPosition = new Vector3(0, 6.2f, 0);
        coinNode.Transform.LocalScale = new Vector3(1.25f);
        var coinRenderer2 = coinNode.AddComponent(new MeshRenderer(Models.Coin(store)) { Shading = Shading.Lit });
        // The box is broad in X and Y and thin in Z. FaceCamera turns the node's Z towards the
        // view, which keeps the broad side in front of the player whatever way the plot faces.
        coinNode.AddComponent(new Collider { Size = new Vector3(5, 5, 1.2f) });
        coinNode.AddComponent(new Coin());
        coinNode.AddComponent(new FaceCamera());

        // The cone is not handed to the building component; it can be found through the plot's
        // node, by its name or by its InfoCone.
        var plotCone = node.AddChild("cone");
        plotCone.Transform.LocalPosition = new Vector3(0, 10.5f, 0);
        plotCone.AddComponent(new MeshRenderer(Models.Cone) { CastShadows = false });
        plotCone.AddComponent(new InfoCone());
        plotCone.SetActive(false);

        // The building's box reaches 5.5 from the centre, so the door point at 6.5 lies 1 outside
        // it and the door-step at 3.5 lies 2 inside. Both turn with the plot's node and so stay on
        // its front.
        var door = node.AddChild("door");
        door.Transform.LocalPosition = new Vector3(0, 0, 6.5f);
        var step = node.AddChild("door-step");
        step.Transform.LocalPosition = new Vector3(0, 0, 3.5f);

        // The fields are filled before the component is attached at the end, so it is never on the
        // node half set. A new field of PlotBuilding that needs a node from this method belongs in
        // this block.
        PlotBuilding plotComponent = store ? new BusinessBuilding() : new HouseBuilding();
        plotComponent.BuildingId = plot.Number;
        plotComponent.built = builtModel;
        plotComponent.notBuilt = site;
        plotComponent.spare = garden;
        plotComponent.coinRenderer = coinRenderer2;
        plotComponent.personDestinationPoint = door;
        plotComponent.personDestinationPoint2 = step;
        node.AddComponent(plotComponent);
        return node;
    }

    /// <summary>How far back in the start view a cell lies: 0 at the front corner of the map, 1 at the back.</summary>
    public static float Back(CityMap map, int row, int col) => 1 - (row + col) / (float)(map.Rows + map.Cols - 2);

    /// <summary>The floors of a plot's building: taller towards the back of the view, so that none hides another.</summary>
    public static int Floors(CityMap map, Palette p, CityMap.Plot plot) =>
        Buildings.Floors(p, plot.Number, Back(map, plot.Row, plot.Col), plot.Kind == CityMap.Kind.Store);

    /// <summary>
    /// Picks the mesh for a finished store or house. Its floor count comes from Floors, as does
    /// that in BuiltHeight, so the tap box made in Plot is sized from the same number as the model.
    /// </summary>
    public static Mesh BuiltModel(CityMap map, Palette p, CityMap.Plot plot)
    {
        bool store = plot.Kind == CityMap.Kind.Store;
        // Cottage models take no floor count, so the plot's place on the map does not affect them.
        if (p.Architecture == Architecture.Cottage) return store ? Models.Store(p, plot.Number) : Models.House(p, plot.Number);
        // The count depends on the plot's number and on Back. On a map of 20 by 20, a plot at row
        // 10 and column 9 gets 1 - 19 / 38 = 0.5, halfway between the front corner and the back
        // one.
        int floors = Floors(map, p, plot);
        return store ? Buildings.Store(p, plot.Number, floors) : Buildings.House(p, plot.Number, floors);
    }

    /// <summary>
    /// Builds a parking spot and its car as one detached node. The spot must face a road cell that
    /// holds a crossroad, because Exits looks one up there.
    /// </summary>
    private static Node Car(CityMap map, Palette p, CityMap.Spot spot, RoadSystem roads)
    {
        var node = new Node($"car-{spot.Number}");
        var center = map.CellCenter(spot.Row, spot.Col);
        node.Transform.LocalPosition = center + new Vector3(0, Terrain.GrassTop, 0);
        node.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(CityMap.Yaw(spot.Facing), 0, 0);
        // A little car park: paving and white lines.
        var pad = node.AddChild("pad");
        var padMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(5.4f, 0.12f, 5.4f), p.Kerb.Darker(0.25f), p.Road.Lighter(0.25f))
            .Box(new Vector3(-2.3f, 0.12f, 0), new Vector3(0.25f, 0.02f, 4.6f), Palette.White).Box(new Vector3(2.3f, 0.12f, 0), new Vector3(0.25f, 0.02f, 4.6f), Palette.White)
            .Build($"car-pad");
        pad.AddComponent(new MeshRenderer(padMesh) { IsStatic = true });

        var body = node.AddChild("body");
        // Raised by the thickness of the pad, so that the wheels stand on the paving and not in
        // it. Unlike the pad, the body is not marked static.
        body.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        var renderer = body.AddComponent(new MeshRenderer(Models.Car(p, spot.Number)));
        node.AddComponent(new Collider { Center = new Vector3(0, 1.2f, 0), Size = new Vector3(3, 2.6f, 4.6f), IsTrigger = true });
        // A child of the body, so the lights follow it. Unlit shading keeps them equally bright in
        // sun and shade.
        var lights = body.AddChild("lights");
        lights.AddComponent(new MeshRenderer(Models.BrakeLights) { Shading = Shading.Unlit, CastShadows = false });
        // The speech bubble finds its layer through Quote.Layer, which the interface scene sets,
        // so no canvas is passed here.
        var quote = node.AddChild("quote").AddComponent(new Quote { Height = 3.2f });
        _ = quote;
        var cone = node.AddChild("cone");
        cone.Transform.LocalPosition = new Vector3(0, 5, 0);
        cone.AddComponent(new MeshRenderer(Models.Cone) { CastShadows = false });
        cone.AddComponent(new InfoCone());
        cone.SetActive(false);

        node.AddComponent(new VehicleObject { BuildingId = spot.Number, vehicleRenderer = renderer, lights = lights, parkingExitPoints = Exits(map, spot, roads) });
        return node;
    }

    /// <summary>
    /// A car pulls out onto the crossroad in front of its spot and turns into the near lane: towards the
    /// neighbour whose lane lies on the spot's side of the road.
    /// </summary>
    public static List<int> Exits(CityMap map, CityMap.Spot spot, RoadSystem roads)
    {
        // Facing is a step of one cell, X for columns and Y for rows. A spot at row 5, column 7
        // that faces (0, 1) has its road in front at row 6, column 7.
        int row = spot.Row + (int)spot.Facing.Y, col = spot.Col + (int)spot.Facing.X;
        var front = map.CellCenter(row, col);
        // The crossroad is matched by position, within 0.01 because these are floats, and without
        // regard to height. First throws if there is none at that cell, which stops the city from
        // being built.
        var drive = roads.crossroadList.First(c => MathF.Abs(c.position.X - front.X) < 0.01f && MathF.Abs(c.position.Z - front.Z) < 0.01f);
        var spotAt = map.CellCenter(spot.Row, spot.Col);
        // The dot product is largest for the neighbour whose lane offset points from the road
        // towards the spot. If the spot lies on the -Z side, an offset towards -Z scores above
        // zero, one towards +Z below zero, and one across it scores 0. Height is cancelled out,
        // and equal scores keep the order in which the road system lists them.
        var next = roads.PossibleNextCrossroads(drive, null)
            .OrderByDescending(n => Vector3.Dot(roads.Offset(drive, n), spotAt - drive.position with { Y = spotAt.Y }))
            .First();
        // In driving order: the crossroad in front of the spot, then the neighbour to head for.
        return [drive.cross_id, next.cross_id];
    }

    /// <summary>
    /// Walks over every cell and turns its letter into scenery. Letters are case-sensitive: 'f' is
    /// a fountain but 'F' a flag, and 't' a tree but 'T' a tram stop. Letters without a case here
    /// are passed over. The result holds the start points of all the tram stops, and is empty for a
    /// map without one.
    /// </summary>
    private static List<Transform> Scenery(Node world, CityMap map, Palette p)
    {
        var starts = new List<Transform>();
        var scenery = world.AddChild("scenery");
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Cols; c++)
            {
                char ch = map.At(r, c);
                var at = map.CellCenter(r, c) + new Vector3(0, Terrain.GrassTop, 0);
                // The shift depends on the row and column alone, so a city looks the same on every
                // load. Each remainder is 0 to 6, which gives -1.05 to 1.05. Row 1, column 2 gives
                // 65 % 7 = 2 and so -0.35 in X, and 71 % 7 = 1 and so -0.7 in Z.
                float jitterX = ((r * 31 + c * 17) % 7 - 3) * 0.35f, jitterZ = ((r * 13 + c * 29) % 7 - 3) * 0.35f;
                Mesh? mesh = ch switch
                {
                    't' => Models.Tree(p, 0),
                    'b' => Models.Tree(p, 1),
                    'p' => p.Vegetation == Vegetation.Desert ? Models.Cactus(p) : Models.Pine(p),
                    'o' => Models.Bush(p),
                    'a' => Models.Palm(p),
                    'c' => Models.Cactus(p),
                    'r' => Models.Rock(p),
                    'l' => Models.Lamp,
                    'f' => Models.Fountain,
                    '=' => Models.Rails,
                    _ => null,
                };
                if (mesh is not null)
                {
                    var n = scenery.AddChild($"{ch}-{r}-{c}");
                    // Plants and rocks are shifted and scaled from 0.85 to 1.15 so that they don't
                    // stand in a grid. Lamps, fountains and rails keep to the centre of their
                    // cell; shifted rails would no longer join up with those in the next cell.
                    bool prop = ch is 't' or 'b' or 'p' or 'o' or 'a' or 'c' or 'r';
                    n.Transform.LocalPosition = at + (prop ? new Vector3(jitterX, 0, jitterZ) : Vector3.Zero) + (ch == '=' ? new Vector3(0, 0.02f, 0) : Vector3.Zero);
                    if (prop) n.Transform.LocalScale = new Vector3(0.85f + ((r + c) % 4) * 0.1f);
                    n.AddComponent(new MeshRenderer(mesh) { IsStatic = true });
                    // Four benches stand 5.2 from the fountain, a quarter turn apart. The one for
                    // i = 1 is at +X, and the extra half turn points each bench's local +Z back at
                    // the fountain.
                    if (ch == 'f')
                        for (int i = 0; i < 4; i++)
                        {
                            var bench = scenery.AddChild("bench");
                            float a = i * MathF.PI / 2;
                            bench.Transform.LocalPosition = at + new Vector3(MathF.Sin(a) * 5.2f, 0, MathF.Cos(a) * 5.2f);
                            bench.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(a + MathF.PI, 0, 0);
                            bench.AddComponent(new MeshRenderer(Models.Bench) { IsStatic = true });
                        }
                }
                if (ch == 'F')
                {
                    var flag = scenery.AddChild("flag");
                    flag.Transform.LocalPosition = at;
                    flag.AddComponent(new MeshRenderer(Models.Flag));
                    flag.AddComponent(new Collider { Center = new Vector3(1, 4, 0), Size = new Vector3(4, 8, 2) });
                    var cone = flag.AddChild("cone");
                    cone.Transform.LocalPosition = new Vector3(0, 10, 0);
                    cone.AddComponent(new MeshRenderer(Models.Cone) { CastShadows = false });
                    // Kept in a variable because FlagObject takes the cone directly, unlike the
                    // plots and the cars.
                    var info = cone.AddComponent(new InfoCone());
                    cone.SetActive(false);
                    flag.AddComponent(new FlagObject { _infoCone = info });
                }
                if (ch == 'n')
                {
                    var name = scenery.AddChild("city-name");
                    name.Transform.LocalPosition = at + new Vector3(0, 0.05f, 0);
                    // Painted along the strip of grass it stands on, as a road sign is.
                    name.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
                    name.AddComponent(new WorldText { Size = 3.2f, Color = Palette.White });
                    name.AddComponent(new CityName());
                }
                // TramStop is an iterator, so its body runs while AddRange reads it. Called
                // without being read to the end, it would leave the stop unbuilt or partly built.
                if (ch == 'T') starts.AddRange(TramStop(scenery, map, r, c, at));
            }
        return starts;
    }

    /// <summary>
    /// Builds a stop with its tram and yields the two points where newcomers appear. The map must
    /// have rails in the row just before or just after the stop.
    /// </summary>
    private static IEnumerable<Transform> TramStop(Node scenery, CityMap map, int r, int c, Vector3 at)
    {
        var station = scenery.AddChild("tram-stop");
        station.Transform.LocalPosition = at;
        station.AddComponent(new MeshRenderer(Models.TramStop) { IsStatic = true });
        station.AddComponent(new Collider { Center = new Vector3(0, 1.7f, 0), Size = new Vector3(7, 3.4f, 3.4f) });
        // The tram runs along the rails next to the stop, from one end of them to the other.
        int railRow = map.At(r - 1, c) == '=' ? r - 1 : r + 1;
        // Both ends start at the stop's own column and move outwards while the cells hold rails.
        // With rails in columns 2 to 17 and a stop in column 9, c0 ends at 2 and c1 at 17.
        int c0 = c, c1 = c;
        while (map.At(railRow, c0 - 1) == '=') c0--;
        while (map.At(railRow, c1 + 1) == '=') c1++;
        // The two ends lie 3 inside the centres of the outermost rail cells. The tram itself gets
        // no position here; TramStation receives its transform together with both ends.
        var start = scenery.AddChild("tram-start");
        start.Transform.LocalPosition = map.CellCenter(railRow, c0) + new Vector3(3, Terrain.GrassTop + 0.3f, 0);
        var end = scenery.AddChild("tram-end");
        end.Transform.LocalPosition = map.CellCenter(railRow, c1) + new Vector3(-3, Terrain.GrassTop + 0.3f, 0);
        var tram = scenery.AddChild("tram");
        tram.AddComponent(new MeshRenderer(Models.Tram));
        station.AddComponent(new TramStation { tram = tram.Transform, startPoint = start.Transform, endPoint = end.Transform, tramSpeed = 9 });
        // Newcomers step off on the side away from the rails, at either end of the shelter.
        int away = railRow < r ? 1 : -1;
        for (int i = 0; i < 2; i++)
        {
            var point = scenery.AddChild($"start-point-{i}");
            point.Transform.LocalPosition = at + new Vector3(i == 0 ? -2.2f : 2.2f, 0, away * 2.9f);
            yield return point.Transform;
        }
    }

    /// <summary>
    /// Puts the camera on a rig: the rig stands on the ground at the point looked at, and the
    /// camera hangs back from it at a fixed angle.
    /// </summary>
    private static void CameraRig(Node world, CityMap map, Palette p)
    {
        var (lx, lz, lw, ld) = map.LandBounds;
        var rig = world.AddChild("camera-rig");
        // A city wider than the first view opens a little towards the back, where its landmark stands.
        float lean = MathF.Max(0, MathF.Max(map.Rows, map.Cols) - 20) * 1.6f;
        // Taking the lean from X and Z moves the view towards row 0 and column 0, the back corner.
        // A map 24 cells long gives (24 - 20) * 1.6 = 6.4; one of 20 or fewer gives 0.
        rig.Transform.LocalPosition = new Vector3(lx + lw / 2 - lean, 0, lz + ld / 2 - lean);
        var camNode = rig.AddChild("camera");
        camNode.Transform.LocalRotation = CameraRotation;
        // The rotation has to be set first, because Forward follows from it. Used as a local
        // offset it holds as long as neither the rig nor the world node is turned. The camera is
        // orthographic, so the distance of 200 does not change the size of things; it keeps the
        // city between the near and far planes.
        camNode.Transform.LocalPosition = -camNode.Transform.Forward * 200 + new Vector3(0, 0, 0);
        var camera = camNode.AddComponent(new Camera { Orthographic = true, Near = 1, Far = 600, Background = p.Sky });
        // The rectangle given to JEVCam is the land less two cells on every side, so it is four
        // cells narrower and four shallower than LandBounds, in the same order of x, z, width and
        // depth.
        float inset = C * 2;
        rig.AddComponent(new JEVCam { _camera = camera, _cameraRect = (lx + inset, lz + inset, lw - inset * 2, ld - inset * 2) });
    }
}

/// <summary>Turns slowly about the vertical axis: the bank's coin.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// The default of 60 makes a full turn in 6 seconds.
    /// </summary>
    public float DegreesPerSecond { get; init; } = 60;

    /// <summary>
    /// Adds the angle for the time since the last frame, so the speed does not depend on the frame
    /// rate: at 60 degrees a second, a frame of 0.05 seconds turns it by 3 degrees.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll((float)(DegreesPerSecond * Engine!.Time.DeltaTime) * MathF.PI / 180, 0, 0);
}

/// <summary>Keeps a sign turned towards the camera's side of the city, whatever way its plot faces.</summary>
public sealed class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        // Without a main camera the sign keeps the rotation it has.
        if (Engine!.Ui.MainCamera is not { } cam) return;
        var f = cam.Transform.Forward;
        // The direction is flipped and its height ignored, so local +Z points back at the camera
        // while the sign stays upright. A camera that looks along (-1, 0, -1) gives a yaw of 45
        // degrees.
        float yaw = MathF.Atan2(-f.X, -f.Z);
        var parentYaw = Node.Parent?.Transform.Rotation ?? Quaternion.Identity;
        var want = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0);
        // The wanted rotation is in world space. Taking the parent's rotation out of it first
        // makes the result independent of how the plot is turned.
        var local = Quaternion.Inverse(parentYaw) * want;
        // The dot product is the cosine of half the angle between the two rotations, so a
        // difference below about half a degree is left alone and the transform is not written
        // every frame.
        if (Quaternion.Dot(local, Transform.LocalRotation) < 0.99999f) Transform.LocalRotation = local;
    }
}
