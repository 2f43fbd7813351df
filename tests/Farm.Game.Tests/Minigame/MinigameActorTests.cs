/*
 * Checks the rules of single minigame actors (animals, enemies, food, liquids, switches,
 * conveyors, pins) by playing tiny stages on a headless host. Most tests hand stage JSON to Stage,
 * which makes it the only level and boots a game on it; a few play a shipped level through Play
 * instead. A test then pulls pins by their id, steps the host's clock, and reads transforms, flags
 * or the level's outcome. Game time moves only when the host is run, so waits are exact and each
 * order of pulls and waits matters.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Minigame;
using Outcome = Farm.Game.Minigame.GameManagerMiniGame.Outcome;

namespace Farm.Game.Tests.Minigame;

/// <summary>The actors' rules, each shown on a small stage made for it.</summary>
public class MinigameActorTests
{
    /// <summary>
    /// Replaces the FLOOR token in the stage texts. It reaches half its height above y -4, to -3.5,
    /// which is the y given to the animals that stand on it.
    /// </summary>
    private const string Floor = """{"x": 0, "y": -4, "w": 16.8, "h": 1, "style": "grass"}""";

    /// <summary>A game whose only level is the one stage given.</summary>
    private static MinigameGame Stage(string stageJson)
    {
        // The text is spliced into the stages array as it stands, so two objects parted by a comma
        // make a level of two stages.
        var level = MinigameLevels.Parse("{\"levels\": [{\"name\": \"fixture\", \"stages\": [" + stageJson + "]}]}", "fixture.json");
        Assert.Single(level);
        // The override is set in the hook that runs before boot, so the game already finds this
        // level when it first asks for one.
        return new MinigameGame(beforeBoot: () => MinigameLevels.Override = level).Playing();
    }

    /// <summary>
    /// Both pins release the same animal, and its "needs" list names both, so a release by one pin
    /// alone must not start the walk.
    /// </summary>
    [Fact]
    public void An_animal_held_by_two_pins_walks_only_once_both_are_out()
    {
        using var game = Stage("""
            {"walls": [FLOOR], "pins": [{"id": "p1", "x": -4, "y": 1, "length": 2, "releases": ["a"]}, {"id": "p2", "x": 4, "y": 1, "length": 2, "pull": "right", "releases": ["a"]}],
             "animals": [{"id": "a", "x": -2, "y": -3.5, "partner": "b", "needs": ["p1", "p2"]}, {"id": "b", "x": 2, "y": -3.5}]}
            """.Replace("FLOOR", Floor));
        // Taken before the first pull, as the mark for both checks below.
        float x = game.Animal("a").transform.position.x;
        game.Pull("p1");
        game.Host.RunSeconds(1);
        // Equal to two decimals: a full second after the first pin went, the animal has not set
        // off.
        Assert.Equal(x, game.Animal("a").transform.position.x, 2);
        game.Pull("p2");
        game.Host.RunSeconds(0.5f);
        // At the default two seconds a unit, half a second covers about 0.25, so 0.1 proves a walk
        // without depending on the exact start.
        Assert.True(game.Animal("a").transform.position.x > x + 0.1f);
        // The partner is still several seconds of walking away, so Outcome has to run the clock on
        // until the level is decided.
        Assert.Equal(Outcome.Won, game.Outcome());
    }

    [Fact]
    public void Food_that_falls_into_lava_loses_the_level_and_food_that_falls_on_its_animal_rescues_it()
    {
        // One shelf serves both halves; POS puts it under the food, at -2 over the lava and at 2
        // over the animal.
        const string shelf = """{"id": "s", "x": POS, "y": 0.2, "length": 2.4, "pull": "right"}""";
        // The two low walls hold the pool: their inner edges are at -3.45 and -0.55, which is the
        // lava's width of 2.9 around x -2. The animal stands well away at x 4.
        using (var game = Stage("""
            {"walls": [FLOOR, {"x": -3.6, "y": -3.2, "w": 0.3, "h": 0.6}, {"x": -0.4, "y": -3.2, "w": 0.3, "h": 0.6}], "pins": [PIN],
             "animals": [{"id": "chick", "x": 4, "y": -3.5}], "food": [{"x": -2, "y": 0.4, "target": "chick"}],
             "liquids": [{"kind": "lava", "x": -2, "y": -3.25, "w": 2.9, "h": 0.45}]}
            """.Replace("FLOOR", Floor).Replace("PIN", shelf.Replace("POS", "-2"))))
        {
            game.Pull("s");
            Assert.Equal(Outcome.Lost, game.Outcome());
            // The loss comes from the burnt food alone, since the animal itself is unharmed.
            Assert.True(game.Animal("chick").isLive);
        }
        using (var game = Stage("""
            {"walls": [FLOOR], "pins": [PIN], "animals": [{"id": "chick", "x": 2, "y": -3.5}], "food": [{"x": 2, "y": 0.4, "target": "chick"}]}
            """.Replace("FLOOR", Floor).Replace("PIN", shelf.Replace("POS", "2"))))
        {
            var food = game.Level.GetComponentInChildren<FoodAnimal>()!;
            // The food shows what its animal eats.
            Assert.True(food.foods[game.Animal("chick").rdIndex].activeSelfFlag);
            // With no lava below, the same fall from y 0.4 ends on the animal at x 2.
            game.Pull("s");
            Assert.Equal(Outcome.Won, game.Outcome());
            // Food that has reached its animal is switched off, so it cannot be seen lying about
            // after the win.
            Assert.False(food.gameObject.activeSelfFlag);
        }
    }

    [Fact]
    public void A_bomb_dropped_on_an_enemy_ends_it_and_the_animal_then_walks_through_where_it_stood()
    {
        // A shipped level, not a made one: version v2, index 1, which is its second level because
        // indexes count from 0.
        using var game = new MinigameGame().Play("v2", 1);
        var fox = game.Enemy("fox");
        int booms = 0;
        // Registered before the pull so that no blast is missed; other effects sent under the same
        // event are filtered out by type.
        EventDispatcher.Instance!.RegisterListener(EventID.OnFxMiniGame, p => { if (p is MessagerFxMiniGame { type: TypeFxMiniGame.Boom }) booms++; });
        game.Pull("shelf");
        game.Host.RunSeconds(1.5f);
        Assert.False(fox.gameObject.activeSelfFlag);
        // Exactly one, so a bomb that went off again on a second contact would fail here.
        Assert.Equal(1, booms);
        Assert.DoesNotContain(game.Level.GetComponentsInChildren<Rigidbody2D>(), b => b.name.StartsWith("boom", StringComparison.Ordinal));

        // The rule itself: a touch by an enemy that is no longer there does not kill.
        var trigger = game.Animal("a").GetComponentInChildren<TriggerPlayer>()!;
        // Touch is called directly because the fox has been switched off and physics would no
        // longer bring the two together.
        trigger.Touch(fox.gameObject);
        Assert.True(game.Animal("a").isLive);

        // The way now leads through the fox's old place, so winning shows that nothing deadly was
        // left behind.
        game.Pull("gate");
        Assert.Equal(Outcome.Won, game.Outcome());
    }

    /// <summary>
    /// The switch's kind decides the direction: "thorns" takes a box that is on and turns it off,
    /// "box" takes one that is off and turns it on.
    /// </summary>
    [Theory]
    [InlineData("thorns", true, false)]
    [InlineData("box", false, true)]
    public void A_rock_landing_on_a_switch_turns_its_box_off_or_on(string kind, bool boxAtStart, bool boxAfter)
    {
        // Replace is case-sensitive, so the ON token does not touch the lower-case "on" key. The
        // rock rests on the pin at x 3, straight above the switch.
        using var game = Stage("""
            {"walls": [FLOOR], "pins": [{"id": "hold", "x": 3, "y": 1, "length": 1.6}],
             "animals": [{"id": "a", "x": -5, "y": -3.5}], "rocks": [{"x": 3, "y": 1.6, "size": 2}],
             "boxes": [{"id": "door", "x": -2, "y": 0, "w": 2, "h": 0.3, "on": ON}],
             "switches": [{"kind": "KIND", "x": 3, "y": -3.0, "w": 1.6, "h": 1, "box": "door"}]}
            """.Replace("FLOOR", Floor).Replace("KIND", kind).Replace("ON", boxAtStart ? "true" : "false"));
        // The box's id gets the prefix "box_" as its object name. Single fails if the door is
        // missing or doubled.
        var door = game.Level.GetComponentsInChildren<BoxCollider2D>(true).Single(c => c.name == "box_door");
        Assert.Equal(boxAtStart, door.enabled);
        game.Pull("hold");
        // Time enough for the rock to drop from y 1.6 to the switch near -3.
        game.Host.RunSeconds(2);
        Assert.Equal(boxAfter, door.enabled);
    }

    // A solved stage stays in view for a second and then slides away; its pins must not answer in that time.
    [Fact]
    public void The_pins_of_a_solved_stage_cannot_be_pulled_while_the_camera_leaves_it()
    {
        // Two stages in one text. In the first, a rock hangs at x 2, on the path of "a" from 0
        // towards its partner at 3, so a pin wrongly pulled after the win could kill it.
        using var game = Stage("""
            {"walls": [FLOOR], "pins": [{"id": "go", "x": -4, "y": -2.6, "length": 1.6, "vertical": true, "pull": "up", "releases": ["a"]},
                                        {"id": "hold", "x": 2, "y": 1, "length": 1.6}],
             "animals": [{"id": "a", "x": 0, "y": -3.5, "partner": "b"}, {"id": "b", "x": 3, "y": -3.5}], "rocks": [{"x": 2, "y": 1.6, "size": 2}]},
            {"walls": [FLOOR], "pins": [{"id": "go2", "x": -4, "y": -2.6, "length": 1.6, "vertical": true, "pull": "up", "releases": ["c"]}],
             "animals": [{"id": "c", "x": 0, "y": -3.5, "partner": "d"}, {"id": "d", "x": 3, "y": -3.5}]}
            """.Replace("FLOOR", Floor));
        game.Pull("go");
        // Stages count from 0, so 1 means that the second has been opened.
        Assert.True(game.Host.RunUntil(() => game.Level.CurrentStage == 1, 10), "the first stage was not solved");
        // Well inside the second during which the solved stage stays in view.
        game.Host.RunSeconds(0.3f);
        var hold = game.Pin("hold");
        var screen = game.Scene.Camera.WorldToScreenPoint(hold.transform.position);
        // If the pin were already off screen the tap would miss it, and the checks below would
        // pass without proving anything.
        Assert.InRange(screen.x, 0, EngineContext.Current.Screen.width);
        game.Host.Tap(new Vector2(screen.x, screen.y));
        // Longer than the pin's own slide time, so a slide started by the tap would have ended and
        // shown as isHide.
        game.Host.RunSeconds(hold.timeTo + 2);
        Assert.False(hold.isHide || hold.isSliding);
        Assert.True(game.Animal("a").isLive);
        // Nor later, whatever reaches it once the stage is off screen.
        Assert.False(hold.CanPull);
        // Calling Pull skips the pointer and the camera, so here the pin itself has to refuse.
        hold.Pull();
        game.Host.RunSeconds(hold.timeTo + 2);
        Assert.False(hold.isHide);
        Assert.True(game.Animal("a").isLive);

        // The refusal belongs to the solved stage only: the second stage's pin still answers and
        // wins the level.
        game.Pull("go2");
        Assert.Equal(Outcome.Won, game.Outcome());
    }

    [Fact]
    public void A_conveyor_carries_its_plates_left_and_brings_each_round_again_on_the_right()
    {
        using var game = Stage("""{"walls": [FLOOR], "animals": [{"id": "a", "x": -5, "y": -3.5}], "conveyors": [{"y": 0, "plates": 3, "speed": 1.8}]}""".Replace("FLOOR", Floor));
        var mover = game.Level.GetComponentInChildren<Mover>()!;
        Assert.Equal(3, mover.Plates.Count);
        // The rightmost plate has the longest way to the left end, so its first second is plain
        // travel with no jump back to upset the subtraction.
        var lead = mover.Plates.MaxBy(p => p.transform.localPosition.x)!;
        float x0 = lead.transform.localPosition.x;
        game.Host.RunSeconds(1);
        Assert.Equal(x0 - 1.8f, lead.transform.localPosition.x, 1);

        // The leftmost plate is the next to come round. Its trigger is off at this point and must
        // be on again after the jump.
        var last = mover.Plates.MinBy(p => p.transform.localPosition.x)!;
        var trigger = last.transform.Find("trigger")!.GetComponent<Collider2D>()!;
        Assert.False(trigger.enabled);
        // Distance left divided by speed gives the time to the left end; the extra 0.1 s carries
        // the plate about 0.18 beyond the jump, within the 0.4 allowed below.
        game.Host.RunSeconds((last.transform.localPosition.x - Mover.LeftEnd) / 1.8f + 0.1f);
        Assert.InRange(last.transform.localPosition.x, Mover.RightStart - 0.4f, Mover.RightStart);
        Assert.True(trigger.enabled);
    }

    [Fact]
    public void An_enemy_waits_for_its_own_pin_and_attacks_a_second_after_its_cage_opens()
    {
        // The cage pin releases the wolf and orders the attack. NEEDS becomes either the second
        // pin's id, which holds the wolf back, or empty, which leaves the cage as its only
        // condition.
        const string stage = """
            {"walls": [FLOOR], "pins": [{"id": "cage", "x": 4, "y": 1, "length": 1.5, "releases": ["wolf"], "action": "AttackLeft"}, {"id": "lock", "x": -4, "y": 1, "length": 1.5}],
             "animals": [{"id": "a", "x": -3, "y": -3.5}], "enemies": [{"id": "wolf", "x": 3, "y": -3.5, "left": "a", "needs": "NEEDS"}]}
            """;
        using (var game = Stage(stage.Replace("FLOOR", Floor).Replace("NEEDS", "lock")))
        {
            game.Pull("cage");
            game.Host.RunSeconds(2);
            // Two seconds is twice the usual delay before an attack, so the unpulled lock is what
            // keeps the wolf still.
            Assert.False(game.Enemy("wolf").isHandle);
            Assert.Equal(3f, game.Enemy("wolf").transform.position.x, 2);
        }
        using (var game = Stage(stage.Replace("FLOOR", Floor).Replace("NEEDS", "")))
        {
            // With no settling time the clock stands at the pull, so the 0.9 s and 0.2 s steps
            // bracket the one-second delay: not yet at 0.9, attacking at 1.1.
            game.Pull("cage", settle: 0);
            game.Host.RunSeconds(0.9f);
            Assert.False(game.Enemy("wolf").isHandle);
            game.Host.RunSeconds(0.2f);
            Assert.True(game.Enemy("wolf").isHandle);
            // It stops 1.2 short of the animal; its lunge reaches.
            Assert.Equal(Outcome.Lost, game.Outcome());
            Assert.False(game.Animal("a").isLive);
            // The animal stands at -3, so with an offset of 1.2 the wolf ends near -1.8.
            Assert.Equal(-3f + EnemyMinigame.AttackOffset, game.Enemy("wolf").transform.position.x, 1);
        }
    }

    [Fact]
    public void Water_reaching_a_spot_it_must_not_reach_loses_and_a_drain_swallows_what_falls_in()
    {
        // The tap pin closes the 3.2 gap between the walls, whose inner edges are at -3.6 and
        // -0.4. Below it the sink covers only part of the fall, so some water is left to run right
        // to the forbidden zone at 1.5.
        using var game = Stage("""
            {"walls": [FLOOR, {"x": -3.8, "y": 1.0, "w": 0.4, "h": 2.2}, {"x": -0.2, "y": 1.0, "w": 0.4, "h": 2.2}],
             "pins": [{"id": "tap", "x": -2, "y": -0.2, "length": 3.2}], "animals": [{"id": "a", "x": 6, "y": -3.5}],
             "liquids": [{"kind": "water", "x": -2, "y": 0.6, "w": 3.1, "h": 1.2}],
             "zones": [{"kind": "sink", "x": -2.8, "y": -3.2, "w": 1.0, "h": 0.6}, {"kind": "gameover", "x": 1.5, "y": -3.0, "w": 1.0, "h": 1.0}]}
            """.Replace("FLOOR", Floor));
        // Counted while the pin still holds the water, so it is the full amount.
        int before = game.Level.GetComponentsInChildren<LiquidParticle>().Length;
        game.Pull("tap");
        Assert.Equal(Outcome.Lost, game.Outcome());
        Assert.True(game.Animal("a").isLive);
        // Fewer than before proves that the sink took some; at least one proves that it did not
        // take them all.
        Assert.InRange(game.Level.GetComponentsInChildren<LiquidParticle>().Length, 1, before - 1);
    }

    [Fact]
    public void A_level_replayed_with_the_same_seed_ends_with_every_drop_and_animal_in_the_same_place()
    {
        // Each call boots and disposes a whole game of its own, so nothing but the seed should
        // link the two runs.
        string Play()
        {
            using var game = new MinigameGame().Play("v3", 1);
            game.Pull("water");
            game.Host.RunSeconds(1.5f);
            game.Pull("lava");
            game.Host.RunSeconds(2);
            // One entry per body: name, an animal's rdIndex, and the position. The "R" format
            // writes floats so that they read back exactly, so even the smallest drift between
            // runs changes the text.
            var bodies = game.Level.GetComponentsInChildren<Rigidbody2D>()
                .Select(b => b.name + (b.GetComponent<PlayerMinigame>() is { } p ? "#" + p.rdIndex : "") + "@" + b.transform.position.x.ToString("R") + "," + b.transform.position.y.ToString("R"));
            return string.Join(";", bodies);
        }
        var first = Play();
        // Makes sure water and lava really met and turned to stone, so the comparison covers a run
        // in which plenty happened.
        Assert.Contains("stone", first);
        Assert.Equal(first, Play());
    }

    [Fact]
    public void The_pointer_turns_into_a_hand_over_a_pin_that_a_click_would_pull_and_only_then()
    {
        using var game = Stage("""
            {"walls": [FLOOR], "pins": [{"id": "p", "x": 0, "y": 0, "length": 3, "releases": ["a"]}], "animals": [{"id": "a", "x": -4, "y": -3.5, "partner": "b"}, {"id": "b", "x": 4, "y": -3.5}]}
            """.Replace("FLOOR", Floor));
        var input = game.Host.Context.Input;
        // Turns a point of the stage into the screen position that the pointer functions expect.
        Vector2 Screen(float x, float y) { var s = game.Scene.Camera.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.x, s.y); }
        game.Host.MoveTo(Screen(1.8f, 0.5f)); // off the bar itself, inside its generous tap area
        // The cursor is worked out during a frame, so one has to pass after each move.
        game.Host.RunFrames(1);
        Assert.Equal(PointerCursor.Hand, input.cursor);
        // Above the pin and outside its tap area.
        game.Host.MoveTo(Screen(0, 2.5f));
        game.Host.RunFrames(1);
        Assert.Equal(PointerCursor.Arrow, input.cursor);
        game.Host.Tap(Screen(1.8f, 0.5f));
        game.Host.RunFrames(1);
        // The pointer has not left the spot, but the pin has been pulled, so a click there would
        // do nothing more.
        Assert.Equal(PointerCursor.Arrow, input.cursor);
        game.Host.RunSeconds(1);
        Assert.True(game.Pin("p").isHide);
    }

    [Fact]
    public void An_animal_walks_at_the_configured_seconds_per_unit_and_cheers_with_its_own_sound_on_arrival()
    {
        using var game = Stage("""
            {"walls": [FLOOR], "pins": [{"id": "p", "x": 0, "y": 1, "length": 2, "releases": ["a"]}], "animals": [{"id": "a", "x": -3, "y": -3.5, "partner": "b"}, {"id": "b", "x": 1, "y": -3.5}]}
            """.Replace("FLOOR", Floor));
        var a = game.Animal("a");
        // No settling time, so the start time read next is the moment of the pull.
        game.Pull("p", settle: 0);
        float start = game.Host.Context.Time.time;
        Assert.True(game.Host.RunUntil(() => a.isCall, 20));
        // The animal started at -3, so adding 3 gives the distance covered.
        float walked = a.transform.position.x + 3;
        // Two seconds a unit by default; the meeting may end the walk a little short of the partner.
        Assert.InRange(game.Host.Context.Time.time - start, 2f * walked - 0.1f, 2f * walked + 0.2f);
        Assert.InRange(walked, 2.8f, 3.01f);
        Assert.Equal("win", a.skeleton!.AnimationName);
        // The sound is looked up by the same rdIndex that marks the animal's kind, so a cheer
        // belonging to another kind fails.
        Assert.Contains(PlayerMinigame.KindSounds[a.rdIndex], ((NullAudioBackend)game.Host.Context.Audio).PlayedClips);
    }

    [Fact]
    public void A_spout_started_by_its_pin_pours_its_drops_at_its_rate_and_the_effects_show_in_the_minigame()
    {
        using var game = Stage("""
            {"walls": [FLOOR], "pins": [{"id": "p", "x": 3, "y": 1, "length": 2}], "animals": [{"id": "a", "x": -5, "y": -3.5}],
             "emitters": [{"kind": "water", "x": 0, "y": 2, "count": 30, "rate": 20, "startOn": "p"}]}
            """.Replace("FLOOR", Floor));
        ILiquidEmitter spout = game.Level.GetComponentInChildren<LiquidEmitter>()!;
        // An emitter with "startOn" stays dry until that pin is pulled, however long the stage
        // runs.
        game.Host.RunSeconds(1);
        Assert.False(spout.IsEmitting);
        Assert.Empty(game.Level.GetComponentsInChildren<LiquidParticle>());
        game.Pull("p", settle: 0);
        game.Host.RunSeconds(0.5f);
        Assert.True(spout.IsEmitting);
        // Half a second at 20 drops a second is 10, give or take 2.
        Assert.InRange(game.Level.GetComponentsInChildren<LiquidParticle>().Length, 8, 12);
        game.Host.RunSeconds(2);
        // Thirty drops take 1.5 s and 2.5 s have passed, so the spout has reached its count and
        // stopped; this stage has no drain to lower the number.
        Assert.Equal(30, game.Level.GetComponentsInChildren<LiquidParticle>().Length);

        var fx = Farm.Game.World.Effects.EffectManager.Instance!;
        // Counted just before the death, so the growth checked below comes from the effect that
        // the death adds.
        int shown = fx.transform.childCount;
        game.Animal("a").Die();
        Assert.True(fx.transform.childCount > shown);
    }
}
