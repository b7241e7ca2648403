using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.Tests.UI;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class CameraTests
{
    private static readonly Vector2 Middle = new(600, 450);

    private static JEVCam Cam => JEVCam.Instance;
    private static Vector3 Rig => Cam.Transform.Position;
    private static float Size(TestGame game) => game.Engine.Ui.MainCamera!.OrthographicSize;

    /// <summary>Presses the left button and moves it by <paramref name="step"/> pixels a frame, as a mouse drags.</summary>
    private static Vector2 Drag(TestGame game, Vector2 from, Vector2 step, int frames, bool release = true)
    {
        var input = game.Engine.Input;
        input.PointerDown(0, from);
        game.Step();
        var p = from;
        for (int i = 0; i < frames; i++)
        {
            p += step;
            input.PointerMove(0, p);
            game.Step();
        }
        if (release)
        {
            input.PointerUp(0, p);
            game.Step();
        }
        return p;
    }

    /// <summary>The pixels a pointer on the ground at the middle of the view moves by to follow a ground step.</summary>
    private static Vector2 Pixels(TestGame game, Vector3 ground)
    {
        var cam = game.Engine.Ui.MainCamera!;
        var at = Cam.GetWorldPoint(Middle);
        return cam.PixelOf(at + ground) - cam.PixelOf(at);
    }

    /// <summary>Plays frames until the rig stands still, and returns how long that took.</summary>
    private static double Settle(TestGame game, double most = 10)
    {
        double t = 0;
        var last = Rig;
        do
        {
            last = Rig;
            game.Step();
            t += TestGame.Frame;
        } while (Rig != last && t < most);
        return t;
    }

    [Fact]
    public void ADragHoldsTheGroundUnderThePointerAndAFlickGlidesOnAndStops()
    {
        using var game = TestGame.Start();
        var rig = Rig;
        var anchor = Cam.GetWorldPoint(Middle);
        var p = Drag(game, Middle, new Vector2(-6, -3), 10, release: false);
        Assert.True(Vector3.Distance(Cam.GetWorldPoint(p), anchor) < 0.05f, $"the ground under the pointer moved from {anchor} to {Cam.GetWorldPoint(p)}");
        Assert.Equal(rig.Y, Rig.Y);
        var released = Rig;
        game.Engine.Input.PointerUp(0, p);
        game.Step();
        double glide = Settle(game);
        var rest = Rig;
        // The glide goes on the way the drag went.
        var dragged = Vector3.Normalize(released - rig);
        Assert.True(Vector3.Dot(rest - released, dragged) > 5 && Vector3.Dot(Vector3.Normalize(rest - released), dragged) > 0.9f, $"dragged from {rig} to {released}, came to rest at {rest}");
        // It stops by slowing down to 1 unit a second, not at the city's edge.
        Assert.InRange(glide, 0.5, 3);
        var rect = Cam.CameraRect;
        Assert.True(rest.X > rect.X + 3 && rest.X < rect.X + rect.Width - 3 && rest.Z > rect.Y + 3 && rest.Z < rect.Y + rect.Height - 3, $"{rest} is at an edge of {rect}");

        // A click leaves the city where it is.
        game.Click(Middle);
        Assert.Equal(0, Settle(game, 1), 1);
        Assert.Equal(rest, Rig);
    }

    [Fact]
    public void AWheelNotchAfterAFlickZoomsWithoutSendingTheCityOffAgain()
    {
        using var game = TestGame.Start();
        Drag(game, Middle, new Vector2(-12, -6), 15);
        Settle(game);
        var rest = Rig;
        float size = Size(game);
        game.Engine.Input.Wheel(Middle, 1);
        game.Run(1);
        Assert.Equal(rest, Rig);
        Assert.True(Size(game) < size, $"the wheel zoomed from {size} to {Size(game)}");

        // The same after a pinch with two fingers that ended a drag.
        var input = game.Engine.Input;
        input.PointerDown(1, new Vector2(500, 450));
        game.Step();
        input.PointerMove(1, new Vector2(480, 450));
        game.Step();
        input.PointerDown(2, new Vector2(700, 450));
        game.Step();
        size = Size(game);
        for (int i = 1; i <= 3; i++)
        {
            input.PointerMove(2, new Vector2(700 + 20 * i, 450));
            game.Step();
        }
        Assert.True(Size(game) < size, "the fingers never pinched");
        input.PointerUp(2, new Vector2(760, 450));
        input.PointerUp(1, new Vector2(480, 450));
        game.Step();
        Settle(game);
        rest = Rig;
        game.Engine.Input.Wheel(Middle, -1);
        game.Run(1);
        Assert.Equal(rest, Rig);
    }

    [Fact]
    public void ADragStopsAtTheCitysEdgeAndComesBackAtOnce()
    {
        using var game = TestGame.Start();
        var rect = Cam.CameraRect;
        float right = rect.X + rect.Width;
        var alongX = Pixels(game, new Vector3(-1, 0, 0));
        var alongZ = Pixels(game, new Vector3(0, 0, 1));
        // The ground dragged towards -X takes the rig to +X, until it stands at the rectangle's edge.
        var p = Drag(game, Middle - alongX * 15, alongX * 2, 30, release: false);
        Assert.InRange(Rig.X, right - 2, right);
        float edge = Rig.X, z = Rig.Z;
        var input = game.Engine.Input;
        // Along the edge the rig still follows the pointer on Z.
        p += alongZ * 2;
        input.PointerMove(0, p);
        game.Step();
        Assert.Equal(edge, Rig.X, 0.05f);
        Assert.Equal(z - 2, Rig.Z, 0.1f);
        // Back the other way: the rig leaves the edge with the first step, owing nothing to the distance dragged beyond it.
        p -= alongX * 2;
        input.PointerMove(0, p);
        game.Step();
        Assert.Equal(edge - 2, Rig.X, 0.1f);
        input.PointerUp(0, p);
        game.Step();
        // A flick from the middle towards the edge glides on until it meets it, and stops there.
        Cam.Transform.Position = new Vector3(rect.X + rect.Width / 2, Rig.Y, rect.Y + rect.Height / 2);
        Drag(game, Middle, alongX * 2, 5);
        Assert.True(Rig.X < right - 10, $"the drag alone went to {Rig.X} of {right}");
        Assert.True(Settle(game) < 5);
        Assert.InRange(Rig.X, right - 2.5f, right);
    }

    public static TheoryData<bool, bool> Zooms => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void ZoomingBeyondALimitIsHeldBackAndSpringsBackAfterRelease(bool wheel, bool outwards)
    {
        using var game = TestGame.Start();
        float soft = outwards ? Cam._maxCameraSize : Cam._minCameraSize;
        float hard = outwards ? soft * (1 + Cam._elasticZoom) : soft / (1 + Cam._elasticZoom);
        var input = game.Engine.Input;
        var sizes = new List<float>();
        if (wheel)
        {
            // Many notches in one frame: each is a pinch and its release, and nothing springs back between them.
            for (int i = 0; i < 40; i++) input.Wheel(Middle, outwards ? -1 : 1);
            game.Step();
            sizes.Add(Size(game));
        }
        else
        {
            // Fingers spread (zooming in) or close (zooming out) by 30 pixels a frame.
            float half = outwards ? 500 : 100;
            input.PointerDown(1, new Vector2(600 - half, 450));
            input.PointerDown(2, new Vector2(600 + half, 450));
            game.Step();
            for (int i = 0; i < 25; i++)
            {
                half += outwards ? -15 : 15;
                input.PointerMove(1, new Vector2(600 - half, 450));
                input.PointerMove(2, new Vector2(600 + half, 450));
                game.Step();
                sizes.Add(Size(game));
            }
            // Held beyond the limit, the size stays there while the fingers are down.
            game.Run(0.5);
            Assert.Equal(sizes[^1], Size(game));
        }
        float reached = sizes[^1];
        Assert.True(outwards ? reached > soft && reached < hard : reached < soft && reached > hard, $"reached {reached} between {soft} and {hard}");
        if (!wheel)
        {
            // Every step beyond the limit gains less than the one before.
            var beyond = sizes.Zip(sizes.Skip(1), (a, b) => MathF.Abs(b - a)).Skip(sizes.FindIndex(s => outwards ? s > soft : s < soft) + 1).ToList();
            Assert.True(beyond.Count > 3 && beyond.Zip(beyond.Skip(1)).All(s => s.Second <= s.First + 1e-4f), string.Join(", ", beyond));
            input.PointerUp(1, new Vector2(100, 450));
            input.PointerUp(2, new Vector2(1100, 450));
        }
        game.Run(0.15);
        Assert.Equal(soft, Size(game), 3);
        game.Run(1);
        Assert.Equal(soft, Size(game), 3);
    }

    [Fact]
    public void AWheelRightAfterAnInviteTapIsIgnored()
    {
        using var game = TestGame.Start();
        float size = Size(game);
        PeopleManager.Instance.lastPromoteTime = (float)game.Engine.Time.Time;
        game.Engine.Input.Wheel(Middle, 1);
        game.Run(0.2);
        Assert.Equal(size, Size(game));
        game.Run(0.2);
        game.Engine.Input.Wheel(Middle, 1);
        game.Step();
        Assert.True(Size(game) < size);
    }

    [Fact]
    public void LockedOntoAPlotTheCameraFollowsItUntilUnlocked()
    {
        using var game = TestGame.Start();
        var plot = BuildingsManager.Instance.HouseBuildings[^1].Transform;
        float height = Rig.Y;
        Drag(game, Middle, new Vector2(-12, -6), 15);
        Cam.LockTo(plot, 22);
        game.Run(2);
        Assert.Equal(22, Size(game), 3);
        Assert.True(Vector2.Distance(new Vector2(Rig.X, Rig.Z), new Vector2(plot.Position.X, plot.Position.Z)) < 0.1f, $"the rig is at {Rig}, the plot at {plot.Position}");
        Assert.Equal(height, Rig.Y);

        // Below the smallest size, and no wheel moves it; a drag pans, and the rig then glides back.
        game.Engine.Input.Wheel(Middle, -3);
        game.Run(1);
        Assert.Equal(22, Size(game), 3);
        Drag(game, Middle, new Vector2(-15, 0), 10);
        Assert.True(Rig.X > plot.Position.X + 3);
        game.Run(2);
        Assert.True(MathF.Abs(Rig.X - plot.Position.X) < 0.1f, $"the rig is at {Rig.X}, the plot at {plot.Position.X}");

        Cam.Unlock();
        game.Run(0.5);
        Assert.True(Cam.Locked);
        game.Run(0.6);
        Assert.False(Cam.Locked);
        Assert.Equal(Cam._startCameraSize, Size(game), 3);
        // Free again: a drag moves the city, and the rig stays where it is left.
        var rest = Drag(game, Middle, new Vector2(-15, 0), 4);
        Settle(game);
        var left = Rig;
        game.Run(1);
        Assert.Equal(left, Rig);
        Assert.True(Rig.X > plot.Position.X + 2);
    }

    [Fact]
    public void MoveToPointGoesThereInItsTimeAndKeepsTheHeight()
    {
        using var game = TestGame.Start();
        var rect = Cam.CameraRect;
        var point = new Vector3(rect.X + rect.Width * 0.25f, 7, rect.Y + rect.Height * 0.75f);
        float height = Rig.Y;
        // A glide in progress gives way to the move.
        Drag(game, Middle, new Vector2(-12, -6), 15);
        Cam.MoveToPoint(point, 0.5f);
        game.Run(0.25);
        Assert.NotEqual(point.X, Rig.X);
        game.Run(0.3);
        Assert.Equal(new Vector3(point.X, height, point.Z), Rig);
        game.Run(1);
        Assert.Equal(new Vector3(point.X, height, point.Z), Rig);
    }

    [Fact]
    public void DragsAndTheWheelInTheArRoomLeaveTheCityViewWhereItWas()
    {
        using var game = TestGame.Start(services: new Pelora.Tests.Services.MemoryServices());
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.Click(Pelora.UI.MenuPanel.Instance!._panel.Find<Pelora.Host.Widgets.Button>("menu-ar")!);
        game.RunUntil(() => ArModeManager.Instance!.SurfaceDetection);
        var rig = Rig;
        float size = Cam._camera.OrthographicSize;

        // Walking round the room and zooming it are the room's, not the hidden city camera's.
        Drag(game, new Vector2(300, 650), new Vector2(-12, -6), 15);
        for (int i = 0; i < 5; i++) game.Engine.Input.Wheel(Middle, 1);
        game.Run(2);
        Assert.Equal(rig, Rig);
        Assert.Equal(size, Cam._camera.OrthographicSize);

        ArModeManager.Instance!.DisableArMode();
        game.Run(1);
        Assert.Equal(rig, Rig);
        // And once the city is back, a drag moves it again.
        Drag(game, Middle, new Vector2(-12, -6), 15);
        Assert.NotEqual(rig, Rig);
    }
}
