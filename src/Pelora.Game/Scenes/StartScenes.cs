/*
 * Builds the node trees of three start-up scenes in code: the boot scene with its loading screen,
 * the managers and the citizen pools. Each Build method receives an empty or growing Scene, adds
 * nodes and components to it, and wires references by passing objects already made, so a node must
 * be created before the component that refers to it. The boot and managers scenes also take a
 * SoundLibrary, the first to prepare and play one horn, the second to hand it to the SoundLoader.
 * The managers and characters roots are marked to survive scene loads, while the boot scene marks
 * nothing here.
 */
using System.Numerics;
using Pelora.Art;
using Pelora.Art.Sounds;
using Pelora.Foundation;
using Pelora.Host.Audio;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.UI;

namespace Pelora.Scenes;

/// <summary>The boot scene: the clock, the saved game and the start-up settings, behind a loading screen with a toy car.</summary>
public static class BootScene
{
    public static void Build(Scene scene, SoundLibrary sounds)
    {
        // The order is the waking order: the clock, the saved game, then the start-up settings.
        var foundation = scene.Add("foundation");
        foundation.AddChild("clock").AddComponent(new JEVTime());
        foundation.AddChild("save").AddComponent(new SaveManager());
        foundation.AddChild("init").AddComponent(new GameInit());

        var screen = scene.Add("loading-screen");
        var camNode = screen.AddChild("loading-camera");
        // The camera's position has to be set before LookAt, which works out the direction from
        // where the node stands.
        camNode.Transform.LocalPosition = new Vector3(23, 19, 31);
        camNode.Transform.LookAt(new Vector3(0, 0.2f, 0));
        camNode.AddComponent(new Camera { Orthographic = false, FieldOfView = 26, Background = Palette.Meadow.Sky, Depth = 10 });
        var sun = screen.AddChild("sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent(new Sun());

        var p = Palette.Meadow;
        var island = screen.AddChild("island");
        // The layers are stacked by height: sand from -2 to 0, grass from 0 to 0.3, and a road
        // 0.06 thick on top. The trees and the car take their own heights from these numbers, so a
        // change here must be carried over to them.
        island.AddComponent(new MeshRenderer(new MeshBuilder()
            .Cylinder(new Vector3(0, -2, 0), 6.5f, 2, p.Sand, 24, p.Sand)
            .Cylinder(new Vector3(0, 0, 0), 5.6f, 0.3f, p.GrassDark, 24, p.Grass)
            .Box(new Vector3(0, 0.3f, 0), new Vector3(11, 0.06f, 3.2f), p.Road)
            .Build("loading-island")));
        // The sea lies at -1.2, between the foot of the sand at -2 and its top at 0, so the island
        // rises out of it.
        island.AddChild("sea").AddComponent(new MeshRenderer(new MeshBuilder()
            .QuadColored(new(-80, -1.2f, -80), new(-80, -1.2f, 80), new(80, -1.2f, 80), new(80, -1.2f, -80), p.SeaDeep.WithAlpha(0), p.SeaDeep.WithAlpha(0), p.SeaDeep.WithAlpha(0), p.SeaDeep.WithAlpha(0))
            .Build("loading-sea"))
        { Shading = Shading.Water, CastShadows = false });
        // Each entry is x, z and kind; kinds 0 and 1 select a form of Models.Tree, and 2 selects
        // the pine. The road reaches 1.6 either side of its middle, so z values of 2.2 and more
        // keep the trunks off it, and all three spots lie within the grass radius of 5.6.
        foreach (var (x, z, kind) in new[] { (-3.5f, -2.6f, 0), (3.8f, -2.4f, 1), (-4.2f, 2.2f, 2) })
        {
            var tree = island.AddChild("tree");
            tree.Transform.LocalPosition = new Vector3(x, 0.3f, z);
            tree.Transform.LocalScale = new Vector3(0.6f);
            tree.AddComponent(new MeshRenderer(kind == 2 ? Models.Pine(p) : Models.Tree(p, kind)));
        }

        var car = screen.AddChild("car");
        // The height 0.36 is the road's base at 0.3 plus its thickness of 0.06, which puts the car
        // on the surface.
        car.Transform.LocalPosition = new Vector3(0, 0.36f, 0);
        // A quarter turn about the vertical axis lines the car up with the road, which is 11 long
        // on X and only 3.2 wide on Z.
        car.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        // The mesh sits on a child of its own, and the quote hangs from the car node beside it, so
        // moving or turning the body alone leaves the quote where it is.
        var body = car.AddChild("body");
        body.AddComponent(new MeshRenderer(Models.Car(p, 0)));

        var canvas = screen.AddChild("loading-canvas").AddComponent(new Canvas { SortOrder = 60 });
        canvas.Node.AddComponent(new BubbleLayer());
        // The text starts empty; the label is passed to LoadingCar below together with the hints.
        var hint = canvas.Add(Kit.Text("", Theme.Title with { Size = 120, Color = Theme.White }, TextAlign.Center).Anchored(new Vector2(0.5f, 0.18f), Vector2.Zero));
        hint.Outline = Theme.Ink.WithAlpha(0.35f);
        hint.Size = new Vector2(1500, 0);
        var spinner = canvas.Add(new Picture(Sprites.Clock) { Size = new Vector2(110) }.Anchored(new Vector2(1, 1), new Vector2(-90, -90), new Vector2(0.5f)));
        screen.AddComponent(new LoadingImage { SpinnerImage = spinner });

        var quote = car.AddChild("quote").AddComponent(new Quote { Height = 3.2f });
        var horn = screen.AddComponent(new AudioSource { Volume = 0.8f });
        // The horn sounds two frames from now, long before the other sounds are made: it is made first, on its own,
        // and if it is not quite done when the car honks, the honk waits for it.
        _ = sounds.VariantsAsync(HornSound);
        // The horn clip is given as a function, so the library is asked for it when the car needs
        // it and not while the scene is being built.
        screen.AddComponent(new LoadingCar
        {
            _audioSource = horn,
            _happyHornClip = () => sounds.Clip(HornSound),
            _quote = quote,
            _vehicleRenderer = body,
            _loadingCamera = camNode,
            _hints = Hints(),
            _hintsText = hint,
        });
    }

    /// <summary>
    /// The early request and the later lookup both use this name; if they differed, the early
    /// request would prepare the wrong sound.
    /// </summary>
    public const string HornSound = "LoadingHorn";

    private static HintsScriptableScript Hints() => DesignData.Load<HintsScriptableScript>("Hints");
}

/// <summary>The managers scene: settings, sound, notices and the interface's animations, kept for the whole run.</summary>
public static class ManagersScene
{
    /// <summary>
    /// The music and sfx nodes are added before the sound loader because SoundData.Assign looks for
    /// both managers through their Instance, and does nothing at all without the SfxManager.
    /// </summary>
    public static void Build(Scene scene, SoundLibrary sounds)
    {
        var root = scene.Add("managers");
        root.AddComponent(new PreloadCheck());
        root.AddChild("settings").AddComponent(new SettingsManager());
        root.AddChild("music").AddComponent(new AudioManager { MusicVolume = 0.4f });
        root.AddChild("audio-pool").AddComponent(new AudioSourcePoolManager());
        root.AddChild("sfx").AddComponent(new SfxManager());
        root.AddChild("sounds").AddComponent(new SoundLoader { Library = sounds });
        root.AddChild("notifications").AddComponent(new NotificationsManager());
        root.AddChild("animations").AddComponent(new AnimationsManager());
        root.AddChild("data").AddComponent(new Data());
        // The service objects join the same root, so they are kept across scene loads along with
        // the managers.
        Services.ServiceObjects.AddTo(root);
        root.DontDestroyOnLoad();
    }
}

/// <summary>The characters scene: the pools of citizens, kept for the whole run.</summary>
public static class CharactersScene
{
    /// <summary>
    /// The pool has a child node to itself, while the touch handling sits on the root; marking the
    /// root keeps the two together.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = scene.Add("characters");
        root.AddComponent(new PreloadCheck());
        root.AddChild("people").AddComponent(new PersonPool());
        root.AddComponent(new PersonTouch());
        root.DontDestroyOnLoad();
    }
}
