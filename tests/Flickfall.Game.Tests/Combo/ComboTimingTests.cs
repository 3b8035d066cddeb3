using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Combo;

/// <summary>What runs on the clock: the combo window, the award line and the floating-text queue.</summary>
public class ComboTimingTests
{
    // Fixture: a combo time of 3 s, doubled while the combo is below 5.
    [Theory]
    [InlineData(1, 6f)]
    [InlineData(3, 6f)]
    [InlineData(4, 3f)]
    [InlineData(9, 3f)]
    public void The_combo_ends_when_its_window_runs_out_between_counted_hits(int comboBefore, float window)
    {
        using var f = new StyleFixture();
        var changes = 0;
        f.Style.OnScoreChanged += _ => changes++;
        f.Style.isCombo = true;
        f.Style.combo = comboBefore;
        f.Touch(f.AddMeteor());   // counted: the window refills for the new count
        Assert.True(f.Style.comboScore > 0);

        // The window opened with the touch, whose frames have passed: stop a margin short of its end, then go a
        // margin past it.
        const float margin = 0.1f;
        f.Wait(window - StyleFixture.TouchTime - margin);
        Assert.True(f.Style.isCombo, "the combo ended early");

        changes = 0;
        f.Wait(2 * margin);
        Assert.False(f.Style.isCombo, "the combo outlived its window");
        Assert.Equal(0f, f.Style.comboScore);
        Assert.Equal(1, changes);
        Assert.Equal(1, f.Style.combo);
    }

    [Fact]
    public void A_counted_hit_refills_the_window()
    {
        using var f = new StyleFixture();
        var meteors = Enumerable.Range(0, 4).Select(_ => f.AddMeteor()).ToArray();
        f.Touch(meteors[0]);

        // Hits 5 s apart keep a 6 s window alive for good.
        for (var i = 1; i < meteors.Length; i++)
        {
            f.Wait(5f);
            f.Touch(meteors[i]);
        }

        Assert.True(f.Style.isCombo);
        Assert.Equal(4, f.Style.combo);
    }

    [Fact]
    public void Each_meteor_hit_tells_the_sound_its_combo_step_so_a_combo_is_heard_building()
    {
        using var f = new StyleFixture();
        var meteors = Enumerable.Range(0, 4).Select(_ => f.AddMeteor()).ToArray();
        var steps = new List<float>();
        for (var i = 0; i < meteors.Length; i++)
        {
            if (i == 3)
            {
                f.Wait(7f);   // the window runs out: the next hit starts over
            }

            f.Touch(meteors[i]);
            steps.Add(f.Game.Sound.ParameterOf("Combo_Step")!.Value);
        }

        Assert.Equal([1f, 2f, 3f, 1f], steps);
        var hits = f.Game.Sound.Calls.FindAll(c => c.Name is "Combo_Step" or "Hit_Meteor_Regular");
        Assert.All(hits.Chunk(2), pair => Assert.Equal(["Combo_Step", "Hit_Meteor_Regular"], pair.Select(c => c.Name)));
    }

    [Fact]
    public void The_award_line_clears_after_its_display_time()
    {
        using var f = new StyleFixture();
        f.Style.combo = 12;
        f.Style.DisplayText("Reflected! +5", 5);

        f.Wait(1.9f);
        Assert.Equal("Reflected! +5", f.Hud.AwardText.Text);
        Assert.Equal("x1.1", f.Hud.MultiplierText.Text);

        f.Wait(0.2f);
        Assert.Equal("", f.Hud.AwardText.Text);
        Assert.Equal("", f.Hud.MultiplierText.Text);
    }

    [Fact]
    public void Queued_texts_leave_one_at_a_time_in_order_at_least_a_tenth_of_a_second_apart()
    {
        using var f = new StyleFixture();
        f.Style.DisplayText("2 Combo! x1", 0);
        f.Style.DisplayText("1 Chain! +1", 1);
        f.Style.DisplayText("Longshot! +9", 9);
        f.Style.queTimer = 0f;

        var released = new List<(string Text, double At)>();
        for (var frame = 0; frame < 40 && f.Style.textQue.Count > 0; frame++)
        {
            var before = f.Style.textQue.ToList();
            f.Step();
            var gone = before.Count - f.Style.textQue.Count;
            Assert.InRange(gone, 0, 1);
            if (gone == 1)
            {
                Assert.Equal(before.Skip(1), f.Style.textQue);   // the oldest leaves
                released.Add((before[0].text, f.Game.Host.Time.GameSeconds));
            }
        }

        Assert.Equal(new[] { "2 Combo! x1", "1 Chain! +1", "Longshot! +9" }, released.Select(r => r.Text));
        for (var i = 1; i < released.Count; i++)
        {
            Assert.InRange(released[i].At - released[i - 1].At, 0.1 - 1e-4, 0.15);
        }
    }

    [Fact]
    public void Three_awards_in_one_contact_queue_in_the_order_they_were_earned()
    {
        using var f = new StyleFixture();
        var a = f.AddMeteor();
        var b = f.AddMeteor();
        f.Touch(a);
        f.Touch(f.Floor);
        f.Touch(b);   // combo, reflect
        f.Style.flickStartPos = StyleFixture.TouchPoint + new System.Numerics.Vector2(0f, -12f);

        f.Touch(a);   // combo, chain and long shot at once

        Assert.Equal(new[] { "3 Combo! x1", "2 Chain! +4", "Longshot! +9" }, f.Awards().Skip(2));
        Assert.Equal("Longshot! +9", f.Hud.AwardText.Text);   // the last one shows
    }
}
