/*
 * Tests the checker of sound names itself, by handing it one made-up call at a time and expecting
 * it to pass listed names and fail others.
 */
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Xunit.Sdk;

namespace Flickfall.Game.Tests.Core;

public sealed class SoundNameTests
{
    /// <summary>
    /// Names are matched with their case, and a state only within its own group: Home is rejected
    /// under Mood.
    /// </summary>
    [Theory]
    [InlineData(SoundCallKind.Event, "Hit_Meteor_Regular", null, true)]
    [InlineData(SoundCallKind.Event, "RingOfWhine", null, true)]
    [InlineData(SoundCallKind.Event, "Hit_Meteor", null, false)]
    [InlineData(SoundCallKind.State, "CombatPhase", "Boss", true)]
    [InlineData(SoundCallKind.State, "CombatPhase", "MainMenu", false)]
    [InlineData(SoundCallKind.State, "Browse", "MainGame", true)]
    [InlineData(SoundCallKind.State, "Mood", "Home", false)]
    [InlineData(SoundCallKind.Parameter, "Collision_Speed", null, true)]
    [InlineData(SoundCallKind.Parameter, "collision_speed", null, false)]
    public void The_check_of_every_test_run_rejects_names_outside_the_list(SoundCallKind kind, string name, string? state, bool known)
    {
        var calls = new[] { new SoundCall(kind, name, state, 0, null) };

        if (known)
        {
            SoundNameCheck.AssertAllKnown(calls);
        }
        else
        {
            // Assert.Throws wants this exact type, the one xUnit raises when Assert.True fails.
            Assert.Throws<TrueException>(() => SoundNameCheck.AssertAllKnown(calls));
        }
    }
}
