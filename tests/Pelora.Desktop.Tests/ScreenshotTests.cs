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
        Assert.True(host.City.DrawCalls < 20, $"{host.City.DrawCalls} draw calls");
        Assert.Equal(0, host.Engine.Log.Errors);
    }
}
