using System.Numerics;
using Pelora.Desktop.Rendering;
using Pelora.Host.Graphics;
using SkiaSharp;

namespace Pelora.Desktop.Tests;

[Collection("display")]
public sealed class ScreenshotTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pelora-shot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    public static string OutputFolder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("PELORA_SCREENSHOTS") ?? Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    [Theory]
    [InlineData(1200, 900, 1f, true)]
    [InlineData(540, 960, 0.5f, true)]
    [InlineData(1200, 900, 1f, false)]
    public void The_demo_town_draws_sun_shadow_water_and_interface(int width, int height, float scale, bool shadows)
    {
        display.Require();
        DemoScene.State state = null!;
        using var host = DesktopHost.Create(new DesktopOptions { DataDir = _data, Size = (width, height), Boot = e => state = DemoScene.Boot(e) });
        host.Engine.Render.RenderScale = scale;
        host.Engine.Render.Shadows = shadows;
        host.RunFrames(30);
        state.Burst.Play();
        host.RunFrames(10);
        var path = Path.Combine(OutputFolder, $"demo-{width}x{height}-{(shadows ? "shadows" : "flat")}.png");
        host.SaveScreenshot(path);

        using var image = SKBitmap.Decode(path);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        // The card is drawn near white in the lower middle, over the town.
        var card = image.GetPixel(width / 2 - (int)(height * 420f / 1920), height - (int)(height * 100f / 1920));
        Assert.True(card.Red > 230 && card.Green > 230 && card.Blue > 230, $"card pixel {card}");
        // The sky colour shows nowhere in the middle: the town covers it.
        Assert.NotEqual(new SKColor(0x7C, 0xC7, 0xF2), image.GetPixel(width / 2, height / 2));
        // Far fewer calls than the town's 45 or so models: merged scenery, cut into squares of the map, and instances.
        Assert.True(host.City.DrawCalls < 25, $"{host.City.DrawCalls} draw calls");
        Assert.Equal(0, host.Engine.Log.Errors);
    }

    [Fact]
    public void Instances_share_one_call_per_mesh_and_the_static_shadow_is_drawn_only_when_scenery_changes()
    {
        display.Require();
        DemoScene.State state = null!;
        using var host = DesktopHost.Create(new DesktopOptions { DataDir = _data, Size = (800, 600), Boot = e => state = DemoScene.Boot(e) });
        host.RunFrames(5);
        int calls = host.City.DrawCalls;
        int redraws = host.City.StaticShadowRedraws;

        // Many more cars of the same mesh, moving: no more calls, and the scenery's shadow stays as drawn.
        var mesh = state.Car.GetComponent<Pelora.Host.Graphics.MeshRenderer>()!.Mesh!;
        var cars = new List<Pelora.Host.Scenes.Node>();
        for (int i = 0; i < 50; i++)
        {
            var n = state.Car.Parent!.AddChild($"car {i}");
            n.Transform.LocalPosition = new System.Numerics.Vector3(i % 10 * 3 - 15, 0, i / 10 * 3);
            n.AddComponent(new Pelora.Host.Graphics.MeshRenderer(mesh));
            cars.Add(n);
        }
        for (int f = 0; f < 10; f++)
        {
            state.Car.Transform.LocalPosition += new System.Numerics.Vector3(0.5f, 0, 0);
            host.RunFrames(1);
        }
        Assert.Equal(calls, host.City.DrawCalls);
        Assert.Equal(redraws, host.City.StaticShadowRedraws);

        // Off screen, a mesh costs no call at all.
        foreach (var n in cars.Append(state.Car)) n.Transform.LocalPosition = new System.Numerics.Vector3(5000, 0, 5000);
        host.RunFrames(1);
        Assert.Equal(calls - 2, host.City.DrawCalls);  // the car mesh, and its shadow casters

        host.Engine.Render.MarkStaticChanged();
        host.RunFrames(2);
        Assert.Equal(redraws + 1, host.City.StaticShadowRedraws);
    }

    [Fact]
    public void Scenery_drawn_with_only_the_faces_towards_the_camera_looks_as_it_does_with_all_of_them()
    {
        display.Require();
        // The same town twice: merged as scenery, which keeps the faces turned towards the orthographic camera,
        // and every model drawn on its own with the GPU culling the backs.
        using var merged = Picture(still: true);
        using var separate = Picture(still: false);
        AssertAlike(merged, separate);

        SKBitmap Picture(bool still)
        {
            string data = Directory.CreateDirectory(Path.Combine(_data, still ? "merged" : "separate")).FullName;
            using var host = DesktopHost.Create(new DesktopOptions { DataDir = data, Size = (640, 480), Boot = e => DemoScene.Boot(e) });
            host.Engine.Render.Shadows = false;
            host.RunFrames(1, step: 0);
            foreach (var scene in host.Engine.Scenes.Loaded)
                foreach (var r in scene.FindAll<Pelora.Host.Graphics.MeshRenderer>())
                    r.IsStatic = still && r.IsStatic;
            host.Engine.Render.MarkStaticChanged();
            host.RunFrames(3, step: 0);
            var path = Path.Combine(data, "town.png");
            host.SaveScreenshot(path);
            return SKBitmap.Decode(path);
        }
    }

    [Fact]
    public void Small_moving_meshes_put_together_on_the_CPU_look_as_they_do_drawn_one_by_one()
    {
        display.Require();
        // Boxes turned every way and stretched, lit and casting shadows: small enough to be put into world space
        // in one batch with the faces turned away left out, or, given unused corners that make them too big for
        // it, drawn as instances whose backs the GPU culls.
        using var batched = Picture(padded: false);
        using var instanced = Picture(padded: true);
        AssertAlike(batched, instanced);

        SKBitmap Picture(bool padded)
        {
            string data = Directory.CreateDirectory(Path.Combine(_data, padded ? "instanced" : "batched")).FullName;
            DemoScene.State state = null!;
            using var host = DesktopHost.Create(new DesktopOptions { DataDir = data, Size = (640, 480), Boot = e => state = DemoScene.Boot(e) });
            host.RunFrames(1, step: 0);
            var box = FacedBox(new Vector3(-1, 0, -0.6f), new Vector3(1, 1.6f, 0.6f));
            if (padded) box = new Mesh("padded box", [.. box.Vertices, .. Enumerable.Repeat(box.Vertices[0], MovingBatch.MaxVertices)], box.Indices);
            Assert.Equal(!padded, MovingBatch.Takes(box, Shading.Lit));
            var rng = new Random(3);
            for (int i = 0; i < 36; i++)
            {
                var n = state.Car.Parent!.AddChild($"box {i}");
                n.Transform.LocalPosition = new Vector3(i % 6 * 4 - 10, 2 + rng.NextSingle() * 2, i / 6 * 4 - 10);
                n.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.3f, rng.NextSingle() * 6.3f, rng.NextSingle() * 6.3f);
                n.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
                n.AddComponent(new MeshRenderer(box));
            }
            host.RunFrames(3, step: 0);
            var path = Path.Combine(data, "boxes.png");
            host.SaveScreenshot(path);
            return SKBitmap.Decode(path);
        }

        // Each face its own colour, so that a face given a neighbour's colour or light shows.
        static Mesh FacedBox(Vector3 a, Vector3 z)
        {
            string[] colors = ["#E8B04A", "#4A90E8", "#E84A6F", "#5BC26A", "#9B6AE8"];
            var b = new MeshBuilder();
            b.Quad(new(a.X, z.Y, a.Z), new(a.X, z.Y, z.Z), new(z.X, z.Y, z.Z), new(z.X, z.Y, a.Z), Color.Hex(colors[0]));
            b.Quad(new(a.X, a.Y, z.Z), new(z.X, a.Y, z.Z), new(z.X, z.Y, z.Z), new(a.X, z.Y, z.Z), Color.Hex(colors[1]));
            b.Quad(new(a.X, a.Y, a.Z), new(a.X, z.Y, a.Z), new(z.X, z.Y, a.Z), new(z.X, a.Y, a.Z), Color.Hex(colors[2]));
            b.Quad(new(z.X, a.Y, a.Z), new(z.X, z.Y, a.Z), new(z.X, z.Y, z.Z), new(z.X, a.Y, z.Z), Color.Hex(colors[3]));
            b.Quad(new(a.X, a.Y, a.Z), new(a.X, a.Y, z.Z), new(a.X, z.Y, z.Z), new(a.X, z.Y, a.Z), Color.Hex(colors[4]));
            return b.Build("faced box");
        }
    }

    // The sea moves with the real clock; all else must match to the pixel.
    private static void AssertAlike(SKBitmap first, SKBitmap second)
    {
        int differing = 0;
        for (int y = 0; y < first.Height; y++)
            for (int x = 0; x < first.Width; x++)
            {
                SKColor a = first.GetPixel(x, y), b = second.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 48) differing++;
            }
        Assert.True(differing < first.Width * first.Height / 1000, $"{differing} pixels differ");
    }

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(540, 960)]
    public void The_game_boots_and_plays_in_the_window(int width, int height)
    {
        display.Require();
        using var host = DesktopHost.Create(new DesktopOptions { DataDir = _data, Size = (width, height) });
        for (int second = 1; second <= 8; second++)
        {
            host.RunFrames(60);
            if (second % 4 == 0) host.SaveScreenshot(Path.Combine(OutputFolder, $"game-{width}x{height}-{second}s.png"));
        }
        Assert.Equal(0, host.Engine.Log.Errors);
        Assert.NotEmpty(host.Engine.Render.ByMesh);
    }
}
