/*
 * Brings up the screens that depend on services around the city: the video spot, the leaderboard,
 * the cloud save and AR mode. Where the game must first reach a state by itself, the set-up waits
 * with ScreenDriver.Until, which throws with the end of the log if the state never comes, so the
 * verb reports a failure instead of saving a wrong picture. Screens.All collects the array by its
 * type, as it does the others.
 */
using System.Numerics;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.Services;
using Pelora.UI;
using Pelora.UI.Ar;

namespace Pelora.Tools;

public static partial class Screens
{
    public static readonly Screen[] Services =
    [
        new("tv-spot", d =>
        {
            d.BuyFirstOfEach();
            for (int i = 0; i < 40; i++) d.Tap(GUIManager.Instance.InviteButton);
            d.Run(2);
            d.RestartAfter(TimeSpan.FromMinutes(20));
            var panel = d.Engine.Scenes.Persistent.FindAll<OfflineIncomePanel>().First();
            // Waits for the button as well as the panel, as the panel can be active before its
            // button takes taps.
            d.Until(() => panel.Active && panel._button.Interactable, "the offline panel offers its video");
            d.Tap(panel._button);
            // Half-way through the spot.
            d.Host.RunFrames(150);
        }),
        new("leaderboard", d =>
        {
            d.BuyFirstOfEach();
            d.Run(1);
            // As the menu's leaderboard button does.
            SocialManager.ReportCityValue();
            SocialManager.ShowLeadearbordsUi();
            d.Host.RunFrames(3);
        }),
        new("cloud-offer", d =>
        {
            d.BuyFirstOfEach();
            d.Run(1);
            // Another computer sharing the cloud folder played this game an hour longer.
            SaveManager.Instance.Save();
            // Starts from the running game's own save, so the cloud copy has all its records and
            // differs only in the two changed below.
            var list = SaveManager.LoadFromBytes(SaveManager.Instance.SaveData);
            // Time played is in seconds and must stay a boxed double: 600.0 becomes 4200.0.
            list.First(r => r.Name == "TimePlayed").Data = 3600.0 + (double)list.First(r => r.Name == "TimePlayed").Data!;
            list.First(r => r.Name == "Money").Data = 1.5e6;
            var cloud = Path.Combine(d.DataPath, "cloud");
            Directory.CreateDirectory(cloud);
            File.WriteAllBytes(Path.Combine(cloud, CloudSaveManager.SlotName), SaveManager.SaveToBytes(list));
            // The running game has to notice the file by itself, so this allows 60 s (3,600
            // frames) instead of the usual 20.
            d.Until(() => CloudSaveManager.Instance is { WaitingToLoad: true }, "the cloud copy is offered", 60);
            d.Run(1);
            d.Tap(NotificationsUI.Instance!.notificationsIconsList.Last(i => i.notification.NotificationType == NotificationType.CloudSaveAvailable).Bubble);
            d.Run(0.6);
        }),
        new("ar-placing", d =>
        {
            // As the menu's AR button does.
            ArModeGui.Instance!.LaunchArMode();
            d.Until(() => ArModeManager.Instance is { SurfaceDetection: true }, "AR mode places the city");
            // Drags from the middle by 0.32 of the window's height: 288 pixels at 900 high, in
            // twelve steps of 24.
            d.Drag(new Vector2(0, -0.32f));
            d.Until(() => ArModeManager.Instance is { CanPlace: true }, "the table is found");
        }),
        new("ar-placed", d =>
        {
            d.BuyFirstOfEach();
            ArModeGui.Instance!.LaunchArMode();
            d.Until(() => ArModeManager.Instance is { SurfaceDetection: true }, "AR mode places the city");
            d.Drag(new Vector2(0, -0.32f));
            d.Until(() => ArModeManager.Instance is { CanPlace: true }, "the table is found");
            // A model smaller than the table: the slider at a third.
            var slider = ArModeGui.Instance._scaleSlider;
            // Input takes window pixels, so the canvas point is converted: a slider at X 30 and
            // 300 wide is tapped at canvas X 130.
            d.Engine.Input.Tap(slider.Canvas!.ToPixels(new Vector2(slider.Rect.X + slider.Rect.Width / 3, slider.Rect.Center.Y)));
            d.Host.RunFrames(2);
            d.Tap(ArModeGui.Instance._placeButton);
            d.Run(1);
        }),
    ];
}
