/*
 * Lays out short tagged strings with RichText and checks the position, colour and weight of the
 * resulting runs. Lay fixes the font size, the colour and a width of 800, and measures with
 * ApproximateText, so no real font is needed.
 */
using Pelora.Host.Graphics;
using Pelora.Host.Platform;
using Pelora.Host.Widgets;
using Xunit;

namespace Pelora.Tests.UI;

/// <summary>The rich-text tags the panels' texts are written with, as they lay out.</summary>
public sealed class PanelTextTests
{
    private static TextLayout Lay(string text, TextAlign align = TextAlign.Left) =>
        RichText.Layout(text, 40, false, Color.Black, align, 800, true, new ApproximateText());

    [Fact]
    public void APercentPositionIsAShareOfTheWidth()
    {
        var runs = Lay("20%<pos=25%>Standard").Runs;
        // 25% of the 800 width is 200, while a plain number, as in the next check, is a position
        // in units.
        Assert.Equal(200, runs.Single(r => r.Text == "Standard").X);
        Assert.Equal(75, Lay("a<pos=75>b").Runs.Single(r => r.Text == "b").X);
    }

    [Fact]
    public void TextBeforeATagKeepsItsOwnColourAndWeight()
    {
        var runs = Lay("Each <sprite=21> gives a <#FFC542FF>+10%</color> bonus <b>now</b>").Runs;
        Assert.All(runs.Where(r => r.Text.Trim() is "gives" or "a" or "bonus"), r => Assert.Equal(Color.Black, r.Color));
        Assert.All(runs.Where(r => r.Text is "+" or "1" or "0" or "%"), r => Assert.Equal(Color.Hex("#FFC542"), r.Color));
        Assert.False(runs.Single(r => r.Text.Trim() == "bonus").Bold);
        Assert.True(runs.Single(r => r.Text == "now").Bold);
    }

    [Fact]
    public void AClosingTagThatRepeatsItsValueStillCloses()
    {
        var runs = Lay("<align=center>Title</align=center>\nrow").Runs;
        // Left-aligned text would start at 0; a centred title narrower than 200 starts beyond 300.
        Assert.True(runs.Single(r => r.Text == "Title").X > 300);
        Assert.Equal(0, runs.Single(r => r.Text == "row").X);
    }
}
