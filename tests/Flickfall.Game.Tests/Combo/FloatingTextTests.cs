/*
 * Checks how a points award becomes a floating text: its wording, size, colour, place, movement,
 * fading and reuse. Each test builds its own StyleFixture, hands an award to the style manager
 * directly through SpawnText or through the queue with DisplayText, then runs frames before
 * looking. The Texts helper reads the result back from the manager's child objects, so the tests
 * see what is showing in the scene and not what was requested.
 */
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Combo;

/// <summary>The floating "+N" texts made from the style system's released awards.</summary>
public class FloatingTextTests
{
    /// <summary>
    /// The expected sizes fit 30 + 8 × log10(points), rounded and held at 56: 10 gives 38, 500
    /// gives 51.6 and so 52, and 250000 would pass 70 but stays at 56. The two rows with 7 points
    /// differ only in colour index, 4 being the last one looked up in the table and 5 lying past
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 30f)]
    [InlineData(10, 0, 38f)]
    [InlineData(500, 3, 52f)]
    [InlineData(1910, 3, 56f)]
    [InlineData(250000, 3, 56f)]
    [InlineData(7, 4, 37f)]
    [InlineData(7, 5, 37f)]
    public void A_text_reads_plus_its_points_grows_with_their_digits_up_to_a_cap_and_takes_its_tiers_colour(int points, int colour, float fontSize)
    {
        using var f = new StyleFixture();

        f.Style.styleMngr!.SpawnText(new TextQue("Award", points, colour), colour);
        f.Step();

        var text = Assert.Single(Texts(f)).text!;
        Assert.Equal("+" + points, text.Text);
        Assert.Equal(fontSize, text.FontSize);
        // Index 5 is expected to give a clear colour and not an exception. Only red, green and
        // blue are compared, since alpha changes as the text fades.
        var expected = colour <= 4 ? HudContent.AwardColours[colour] : Color.Clear;
        Assert.Equal(expected.R, text.Color.R, 3);
        Assert.Equal(expected.G, text.Color.G, 3);
        Assert.Equal(expected.B, text.Color.B, 3);
    }

    /// <summary>
    /// One row for each side: left, right, below and above.
    /// </summary>
    [Theory]
    [InlineData(-30f, 1.5f)]
    [InlineData(30f, 1.5f)]
    [InlineData(0f, -4.4f)]
    [InlineData(0f, 40f)]
    public void A_text_made_at_the_orb_by_an_edge_lies_wholly_inside_the_field(float x, float y)
    {
        using var f = new StyleFixture();
        f.Style.GameObject.Position = new System.Numerics.Vector2(x, y);

        f.Style.styleMngr!.SpawnText(new TextQue("Award", 1910, 3), 3);
        f.Step();

        var floating = Assert.Single(Texts(f));
        var at = floating.GameObject.RequireComponent<UiRect>().AnchoredPosition;
        // Estimates half the text's width as 0.3 of the font size per character: five characters
        // at size 56 give 84, so the centre must stay at least 84 from either side of the canvas.
        var halfWidth = "+1910".Length * floating.text!.FontSize * 0.3f;
        Assert.InRange(at.X, halfWidth, UiRect.CanvasWidth - halfWidth);
        Assert.InRange(at.Y, f.Style.styleMngr.fieldBottom, f.Style.styleMngr.fieldTop);
    }

    [Fact]
    public void Only_awards_worth_points_float_up_when_the_queue_releases_them()
    {
        using var f = new StyleFixture();
        // The combo text carries a score of 0 and the long shot 9, so only the second may produce
        // a floating text, although both pass through the same queue.
        f.Style.DisplayText("2 Combo! x1", 0);
        f.Style.DisplayText("Longshot! +9", 9);
        f.Style.queTimer = 0;

        f.Wait(0.3f);

        Assert.Equal(["+9"], Texts(f).Select(t => t.text!.Text));
    }

    [Fact]
    public void A_text_rises_and_fades_in_game_time_holds_still_while_time_stops_and_goes_after_its_life_to_come_back_for_the_next()
    {
        using var f = new StyleFixture();
        f.Style.styleMngr!.SpawnText(new TextQue("Award", 10, 1), 1);
        f.Step();
        var floating = Assert.Single(Texts(f));
        var rect = floating.GameObject.RequireComponent<UiRect>();
        var startY = rect.AnchoredPosition.Y;
        var startAlpha = floating.text!.Color.A;

        f.Wait(0.3f);
        // The wait is 0.3 s but only 0.25 s of travel is demanded, which leaves room for frame
        // rounding.
        Assert.True(rect.AnchoredPosition.Y > startY + (0.25f * floating.translateSpd));
        Assert.True(floating.text.Color.A < startAlpha);

        f.Game.Host.Time.TimeScale = 0f;
        // One frame runs at zero time scale before the values are sampled, so the 300 frames that
        // follow are compared with a settled state.
        f.Step();
        var heldAt = rect.AnchoredPosition;
        var heldColour = floating.text.Color;
        f.Step(300);
        Assert.Equal(heldAt, rect.AnchoredPosition);
        Assert.Equal(heldColour, floating.text.Color);

        f.Game.Host.Time.TimeScale = 1f;
        f.Wait(floating.lifespan);
        Assert.Empty(Texts(f));

        // The spent text comes back for the next award, at full colour and life.
        var made = f.Style.styleMngr.GameObject.Children.Count;
        f.Style.styleMngr.SpawnText(new TextQue("Award", 20, 3), 3);
        f.Step();
        Assert.Same(floating, Assert.Single(Texts(f)));
        // An unchanged child count, together with the same instance above, proves that the spent
        // text was reused and no other was built beside it.
        Assert.Equal(made, f.Style.styleMngr.GameObject.Children.Count);
        Assert.Equal("+20", floating.text.Text);
        Assert.Equal(HudContent.AwardColours[3].A, floating.text.Color.A, 2);
    }

    /// <summary>
    /// A spent text stays among the manager's children, inactive, until it is needed again, so the
    /// children are filtered down to those that exist, are active and carry the component.
    /// </summary>
    private static List<ComboStyleText> Texts(StyleFixture f)
    {
        var list = new List<ComboStyleText>();
        foreach (var child in f.Style.styleMngr!.GameObject.Children)
        {
            if (child.Exists && child.ActiveSelf && child.GetComponent<ComboStyleText>() is { } text)
            {
                list.Add(text);
            }
        }

        return list;
    }
}
