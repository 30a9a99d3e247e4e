using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Race;

/// <summary>A hit flashes the racer's figure (and its car) white for a moment; then every part wears its own colours again.</summary>
public class HitFlashTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_hit_rival_flashes_white_and_then_wears_its_own_colours_again(int level, bool cars)
    {
        var race = new RaceDriver(track: 1, autoplay: false, beforeStart: g => g.Preferences.SetInt(PreferenceKeys.LevelsCompletedMulti, level));
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        race.Run(0.5);
        var rival = race.Ai1;
        Assert.Equal(cars, rival.CPS is not null);

        var parts = new List<Renderer>();
        rival.Human!.GameObject.GetComponentsInChildren(parts);
        if (cars) rival.CPS!.GameObject.GetComponentsInChildren(parts);
        var own = parts.Select(p => p.Materials[0].Color).ToArray();
        var white = rival.Human!.GetComponent<HitFlash>()!.Tint;
        // Only the eyes and a white car's trims are as white as the flash.
        Assert.True(own.Count(c => c != white) > own.Length * 3 / 4, "the rival is white before the hit");

        rival.OnPlayerGetHit();
        race.Frame();
        Assert.All(parts, p => Assert.Equal(white, p.Materials[0].Color));
        // The sleeves are flashed with the shirt: they do not take the flash for a new skin to follow.
        race.Run(0.05);
        Assert.All(parts, p => Assert.Equal(white, p.Materials[0].Color));

        race.Run(0.08);
        Assert.Equal(own, parts.Select(p => p.Materials[0].Color).ToArray());
        Assert.False(rival.Human.GetComponent<HitFlash>()!.Flashing);

        // The next hit, after the return, flashes again.
        race.Run(1.5);
        rival.OnPlayerGetHit();
        race.Frame();
        Assert.True(rival.Human.GetComponent<HitFlash>()!.Flashing);
        race.Run(0.2);
        Assert.Equal(own, parts.Select(p => p.Materials[0].Color).ToArray());
        Assert.Empty(race.Game.Errors);
    }

    [Fact]
    public void A_hit_ignored_while_the_racer_is_down_does_not_flash_it_again()
    {
        var race = new RaceDriver(track: 1, autoplay: false);
        race.RunUntil(() => race.Level.AIScriptP1!.Started);
        var rival = race.Ai1;
        var flash = rival.Human!.GetComponent<HitFlash>()!;
        rival.OnPlayerGetHit();
        race.Run(0.2);
        Assert.False(flash.Flashing);

        rival.OnPlayerGetHit();
        race.Frame();
        Assert.False(flash.Flashing);
    }
}
