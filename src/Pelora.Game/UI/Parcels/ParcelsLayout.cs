/*
 * Builds the widgets of two cards and hands them to the components that drive them. Build first
 * makes the list card with one row per parcel slot, then the detail card, and adds ParcelsPanel,
 * ParcelIcon and ParcelInfoPanel under the root node. Texts and pictures that depend on a parcel
 * start blank or with a placeholder; ParcelElement.Setup and ParcelInfoPanel.Refresh fill them
 * later.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The parcels card with its four slots, and the parcel detail card.</summary>
public static class ParcelsLayout
{
    public static void Build(Node root, Canvas panels, Button hudButton)
    {
        // Declared before the card because the close action captures the variable, not its value:
        // the panel is assigned further down, and a click reads it then.
        ParcelsPanel? panel = null;
        var (card, body, _, _) = Kit.PanelCard(panels, "Parcels", Colors.ParcelCommon, () => panel?.Hide(), 960);
        var rows = new List<ParcelElement>();
        // The loop index becomes ParcelID, the position the row reads in ParcelManager's list, so
        // there is one row for each slot.
        for (int i = 0; i < ParcelManager.Slots; i++)
        {
            var row = body.Add(new Widget("parcel-row") { Background = Theme.ListRow, Size = new Vector2(0, 190) });
            // The empty and used layers both fill the row; Setup turns one on and the other off.
            var empty = row.Add(new Widget("empty") { Layout = Layout.Row, Gap = 24, CrossAlign = Align.Center, Padding = new Thickness(24, 0, 24, 0) }.Stretched());
            empty.Add(new Widget { Background = Theme.IconTile, Size = new Vector2(140), Padding = new Thickness(30) }).Add(new Picture(Sprites.Clock).Stretched()).Grayscale = 1;
            var emptyText = empty.Add(Kit.Text("Empty: special deliveries bring parcels", Theme.RowText).Growing());
            emptyText.Wrap = true;
            var used = row.Add(new Widget("used") { Layout = Layout.Row, Gap = 20, CrossAlign = Align.Center, Padding = new Thickness(24, 0, 24, 0) }.Stretched());
            var tile = used.Add(new Widget { Background = Theme.IconTile, Size = new Vector2(150), Padding = new Thickness(14) });
            var image = tile.Add(new Picture(Sprites.ParcelLockedCommon).Stretched());
            var title = used.Add(Kit.Text("", Theme.RowTitle).Growing());
            title.Wrap = false;
            // Setup shows this button only while the parcel unlocks and a video is ready.
            var (reduce, reduceText) = Kit.LabelButton(Theme.PurpleButton, 200, 110, "reduce", Theme.Price with { Color = Theme.White, Size = 36 });
            used.Add(reduce);
            var (button, buttonText) = Kit.LabelButton(Theme.YellowButton, 260, 130, "open");
            used.Add(button);
            rows.Add(new ParcelElement
            {
                ParcelID = i,
                _empty = empty,
                _used = used,
                _title = title,
                _image = image,
                _buttonText = buttonText,
                _button = button,
                _reduceButton = reduce,
                _reduceButtonText = reduceText,
            });
        }
        var node = root.AddChild("parcels-panel");
        // One badge serves both components: ParcelIcon raises it when a parcel arrives, while
        // ParcelsPanel raises it when one is ready and clears it when the list closes with all
        // slots empty.
        var badge = NotificableObject.On(hudButton);
        panel = node.AddComponent(new ParcelsPanel { _panel = card, Rows = rows, Badge = badge });
        node.AddComponent(new ParcelIcon { _button = hudButton, _notificableObject = badge });

        ParcelInfoPanel? info = null;
        // The title starts blank because Refresh writes it: the time left during an unlock, a
        // fixed heading otherwise.
        var (icard, ibody, ititle, _) = Kit.PanelCard(panels, "", Colors.ParcelRare, () => info?.Hide(), 860);
        ibody.CrossAlign = Align.Center;
        var type = ibody.Add(Kit.Text("", Theme.Heading, TextAlign.Center));
        type.Wrap = false;
        var picture = ibody.Add(Kit.Icon(Sprites.ParcelLockedRare, 280));
        ibody.Add(Kit.Text("Contains at least", Theme.Small, TextAlign.Center));
        var contains = ibody.Add(Kit.Text("", Theme.BodyBold with { Size = 48 }, TextAlign.Center));
        contains.Wrap = false;
        var buttons = ibody.Add(new Widget { Layout = Layout.Row, Gap = 30, MainAlign = Align.Center, CrossAlign = Align.Center, Size = new Vector2(760, 190) });
        var (back, backText) = Kit.LabelButton(Theme.WhiteButton, 260, 160, "back", Theme.ButtonText);
        backText.Text = "Back";
        buttons.Add(back);
        var (act, actText) = Kit.LabelButton(Theme.GreenButton, 400, 160, "unlock", Theme.ButtonText with { Color = Theme.White, Size = 44 });
        buttons.Add(act);
        info = root.AddChild("parcel-info-panel").AddComponent(new ParcelInfoPanel
        {
            _panel = icard,
            _header = ititle,
            _parcelType = type,
            _image = picture,
            _containsWhat = contains,
            _buttonText = actText,
            _button = act,
            _backButton = back,
        });
    }
}
