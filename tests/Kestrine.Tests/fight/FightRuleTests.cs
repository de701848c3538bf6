/*
 * Runs the game's own Lua fight scripts and checks what they return. The constructor makes the
 * scripts loadable, requires them and defines two Lua helpers, numbers and expect; the tests then
 * hand a chunk to Text. The skill and hit chunks gather mismatches in a table and join them, so an
 * empty string is a pass, while the two loot chunks return one summary line that is compared
 * whole. PlayerStats, Bag and Texts are Lua globals, so a chunk first sets the mana or language it
 * depends on.
 */
namespace Kestrine.Tests.Fight;

/// <summary>
/// The fight's rules in the game's own scripts (game/StreamingAssets/gamelua): when the skill may go, what a hit
/// does to the wolf, and the loot that goes into the bag. Each case is a Lua chunk that returns "" when all holds
/// or what went wrong.
/// </summary>
public sealed class FightRuleTests : SurfaceTest
{
    private static readonly string Scripts = Path.Combine(PlayerProcess.DemoPackage, "StreamingAssets", "gamelua");

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before the chunk does. numbers
    /// gives nil once its list is used up, so a chunk must list as many values as the script draws.
    /// expect records a mismatch and goes on, so one run can report several.
    /// </summary>
    public FightRuleTests()
    {
        // Lua puts the module name in place of the ?, and the closing semicolon parts this entry
        // from the old package.path behind it, so the game's scripts are found first.
        Lua.SetGlobal("scripts", Scripts + "/?.lua;");
        Eval("""
            package.path = scripts .. package.path
            require "Texts"
            require "Items"
            require "Bag"
            require "PlayerStats"
            require "FightTexts"
            require "Skill"
            require "EnemyLoot"
            require "Enemy"
            -- A random source that gives the listed numbers in turn.
            function numbers(...)
                local list, i = { ... }, 0
                return function() i = i + 1 return list[i] end
            end
            function expect(failures, what, got, want)
                if got ~= want then failures[#failures + 1] = what .. ": " .. tostring(got) .. ", wanted " .. tostring(want) end
            end
            return true
            """);
    }

    /// <summary>
    /// The cast at 10 takes mana from 45 to 25 and blocks until 12.5: at 11.25 there is 1.25 left,
    /// half of 2.5. 12.4 is refused and 12.5 exactly goes, leaving 5. At 15 the cooldown is over
    /// again, so only mana can refuse; 15 more makes 20, just the cost. select(2, ...) picks the
    /// reason, the second result of a refusal.
    /// </summary>
    [Fact]
    public void ACastIsRefusedOnCooldownWithoutATargetAndWithoutManaAndSpendsNothingThen()
    {
        Assert.Equal("", Text("""
            local f = {}
            PlayerStats.mp = 45
            local skill = Skill.New { cost = 20, cooldown = 2.5, damage = { 1, 1 } }
            expect(f, "ready at first", skill:Left(0), 0)
            expect(f, "no target", select(2, skill:TryCast(10, false)), "target")
            expect(f, "mana after no target", PlayerStats.mp, 45)
            expect(f, "cast", skill:TryCast(10, true), true)
            expect(f, "mana after the cast", PlayerStats.mp, 25)
            expect(f, "seconds left", skill:Left(11.25), 1.25)
            expect(f, "shade", skill:ShadeFraction(11.25), 0.5)
            expect(f, "on cooldown", select(2, skill:TryCast(12.4, true)), "cooldown")
            expect(f, "mana after the refusal", PlayerStats.mp, 25)
            expect(f, "second cast", skill:TryCast(12.5, true), true)
            expect(f, "out of mana", select(2, skill:TryCast(15, true)), "mana")
            expect(f, "mana after no mana", PlayerStats.mp, 5)
            -- A refused cast starts no cooldown: once there is mana it goes at once.
            PlayerStats.RestoreMana(15)
            expect(f, "cast after the mana came back", skill:TryCast(15.1, true), true)
            return table.concat(f, "\n")
            """));
    }

    /// <summary>
    /// Damage dealt is the amount less armour, cut to a whole number and never negative; it isn't
    /// capped by the hit points left, so 100 against armour 5 reports 95 on a target with 50.
    /// Roll's first number picks the damage and its second decides the critical: 0.1 is under 0.2,
    /// and 36 × 1.6 = 57.6 becomes 58. The wolf goes 30, 13, 0, and its stub clips record the
    /// animation played.
    /// </summary>
    [Fact]
    public void AHitNeverHealsNorTakesTheHitPointsBelowZeroAndAFallenWolfTakesNoMore()
    {
        Assert.Equal("", Text("""
            local f = {}
            local cases = {
                -- amount, armour, hp before, dealt, hp after
                { 20, 5, 50, 15, 35 },
                { 3, 5, 50, 0, 50 },     -- all stopped by the armour
                { -10, 0, 50, 0, 50 },   -- no hit heals
                { 0 / 0, 0, 50, 0, 50 }, -- nor does a broken number
                { 12.7, 0, 50, 12, 38 },
                { 100, 5, 50, 95, 0 },   -- the hit points stop at 0
            }
            for i, c in ipairs(cases) do
                local target = { hp = c[3], armour = c[2] }
                expect(f, i .. " dealt", Skill.Hurt(target, c[1]), c[4])
                expect(f, i .. " hp", target.hp, c[5])
            end
            local skill = Skill.New { damage = { 26, 36 }, critChance = 0.2, critFactor = 1.6 }
            expect(f, "lowest", skill:Roll(numbers(0, 0.5)), 26)
            expect(f, "highest", skill:Roll(numbers(0.99999, 0.5)), 36)
            local amount, crit = skill:Roll(numbers(0.99999, 0.1))
            expect(f, "critical", amount, 58)
            expect(f, "critical flag", crit, true)

            local played, fallen = {}, 0
            local wolf = setmetatable({ hp = 30, maxHp = 75, armour = 3, state = "walk", obj = Engine.SceneObject.New("wolf"),
                clips = { Play = function(_, name) played[#played + 1] = name end } }, Enemy)
            wolf.onFallen = function() fallen = fallen + 1 end
            expect(f, "first hit", wolf:Hit(20), 17)
            expect(f, "alive", wolf:alive(), true)
            expect(f, "killing hit", wolf:Hit(40), 37)
            expect(f, "hp at the end", wolf.hp, 0)
            expect(f, "falls", table.concat(played, " "), "EnemyFall")
            expect(f, "a hit on the fallen", wolf:Hit(40), 0)
            wolf:Fallen()
            wolf:Fallen()
            expect(f, "loot once", fallen, 1)
            expect(f, "fall played once", #played, 1)
            return table.concat(f, "\n")
            """));
    }

    [Theory]
    [InlineData("zh", "获得 狼牙 ×1、金币 ×8")]
    [InlineData("en", "Got Wolf fang ×1, Coins ×8")]
    public void TheLootGoesIntoTheBagAndTheNoteSaysWhatInTheChosenLanguage(string language, string note)
    {
        Lua.SetGlobal("language", language);
        // The bag already holds 200 coins, so 8 more make 208. The logged text uses item ids and
        // is the same in both languages; only the shown note is translated.
        Assert.Equal("fang 1 | coins 208 | fang x1, coin x8 | " + note, Text("""
            Texts.language = language
            -- fang's count from 0; the second pick (0.7: the coins) and their count (0.99999: the most)
            local items = EnemyLoot.Roll(numbers(0, 0.7, 0.99999))
            local shown, logged = EnemyLoot.Give(items)
            return "fang " .. Bag.Count("fang") .. " | coins " .. Bag.Count("coin") .. " | " .. logged .. " | " .. shown
            """));
    }

    [Fact]
    public void LootThatIsNoItemOfTheBagIsLeftOutOfTheNote()
    {
        // Nothing stands between the two bars because the note for loot with no known item is an
        // empty string; nil would make the Lua concatenation fail. The unknown id must not enter
        // the bag either, hence the closing 0.
        Assert.Equal("herb 2 | Got Herb ×2 | herb x2 || 0", Text("""
            Texts.language = "en"
            local shown, logged = EnemyLoot.Give { { id = "herb", count = 2 }, { id = "dragon scale", count = 1 } }
            local none = EnemyLoot.Give { { id = "dragon scale", count = 1 } }
            return "herb " .. Bag.Count("herb") .. " | " .. shown .. " | " .. logged .. " |" .. none .. "| " .. Bag.Count("dragon scale")
            """));
    }
}
