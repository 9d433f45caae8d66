/*
 * Drives player and ally attacks in a headless battle and checks their pace, damage, numbers and
 * animations. Each test builds its own BattleBed, runs it until an enemy is alive, and usually
 * replaces the stats and gives the enemy a million hit points so that it outlives the test. Time
 * then moves by fixed steps or by seconds, and the results are read from the scene: copies in the
 * air, numbers on screen and hit points lost. Stats must be set after the wave has started,
 * because a new wave reads the stat table again.
 */
using System.Numerics;
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Battle;

public sealed class AttackTests
{
    /// <summary>
    /// Clears the whole table first, so a stat the caller leaves out counts as zero and not as the
    /// profile's value. The flag makes the player work out its damage again; an ally has a flag of
    /// its own, which the ally tests raise themselves.
    /// </summary>
    private static void SetStats(BattleView view, params (StatType Stat, float Value)[] stats)
    {
        foreach (var s in Enum.GetValues<StatType>())
        {
            view.curStats[s] = 0f;
        }
        foreach (var (stat, value) in stats)
        {
            view.curStats[stat] = value;
        }
        view.playerBehaviour!.isDirtyStats = true;
    }

    /// <summary>
    /// Alpha is left out, so a number matches its colour at any transparency.
    /// </summary>
    private static bool Same(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b;

    /// <summary>
    /// Only active roots count as being in the air. A finished copy stays in the scene as an
    /// inactive root until it is thrown again, so the reuse check below counts roots without the
    /// ActiveSelf condition.
    /// </summary>
    private static int ThrownCopies(BattleBed bed)
        => bed.Scene.Roots.Count(r => !r.IsDestroyed && r.ActiveSelf && r.GetComponent<WeaponBehavior>() is not null);

    /// <summary>
    /// In 20 steps a tap on each step gives 10 throws, and so does a tap on every second one. With
    /// a tap on every third step, at 0, 3, 6 and on to 18, all 7 are far enough apart to count.
    /// </summary>
    [Theory]
    [InlineData(1, 10)] // a tap every fixed step: every second one counts
    [InlineData(2, 10)]
    [InlineData(3, 7)]
    public void TapsCountAtMostEverySecondFixedStep(int tapEvery, int expectedThrows)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        SetStats(bed.View, (StatType.Damage, 1f));
        // A million hit points keep the enemy alive, and a float of that size still loses a hit of
        // 1 exactly, so small damage can be read back from hp.
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        bed.Step(2);
        var before = ThrownCopies(bed);
        for (var step = 0; step < 20; step++)
        {
            if (step % tapEvery == 0)
            {
                bed.Player.OnAttackAction();
            }
            bed.Step();
        }
        // The difference equals the throws only while no copy has landed, so the 20 steps (0.4 s)
        // must stay shorter than a flight.
        Assert.Equal(expectedThrows, ThrownCopies(bed) - before);
    }

    [Fact]
    public void ClicksOnTheBattleAreaAttackAndTheSlotsTakeTurns()
    {
        using var bed = new BattleBed(profile: u => u.weaponSlotOpenLevel = 3);
        bed.UntilPlaying();
        // The profile is changed after the scene is built, so the player reads its weapons again
        // to have three slots to throw from.
        bed.Player.RefreshWeapons();
        SetStats(bed.View, (StatType.Damage, 1f));
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        bed.Step(3);
        var slots = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Read before the click, because curAttackNum names the slot that throws next. After
            // the throws from 0, 1, 2 and 0 it therefore stands at 1.
            slots.Add(bed.Player.curAttackNum);
            bed.Platform.Input.Click(new Vector2(500, 420));
            bed.Step(2);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, slots);
        Assert.Equal(1, bed.Player.curAttackNum);
        Assert.Equal(4, ThrownCopies(bed));

        // a finished copy comes back as a fresh one: plain colour, order and size of its held weapon
        bed.View.curStats[StatType.CriticalAttackPercent] = 100f;
        bed.Step(2);
        bed.Player.OnAttackAction();
        // Long enough for all five copies to finish, so the next throw can find one to reuse.
        bed.Seconds(1.2);
        Assert.Equal(0, ThrownCopies(bed));
        bed.View.curStats[StatType.CriticalAttackPercent] = 0f;
        var pooled = bed.Scene.Roots.Count(r => r.GetComponent<WeaponBehavior>() is not null);
        bed.Player.OnAttackAction();
        // The count takes in inactive roots too: it stays the same only if the throw took a
        // finished copy and made no new object.
        Assert.Equal(pooled, bed.Scene.Roots.Count(r => r.GetComponent<WeaponBehavior>() is not null));
        var copy = bed.Scene.Roots.Single(r => r.ActiveSelf && r.GetComponent<WeaponBehavior>() is not null);
        var sprite = copy.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal(Color.White, sprite.color);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), sprite.Owner.LocalScale);
        Assert.Equal(WeaponBehavior.Thrown_Sorting_Order, sprite.sortingOrder);
    }

    [Fact]
    public void TheAttackAnimationNeverRepeatsTwiceInARow()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        // No attack has the number -1, so the first comparison passes whichever animation is
        // chosen.
        var last = -1;
        for (var i = 0; i < 40; i++)
        {
            // Two steps pass before each attack so that it counts. A refused one would leave
            // curAttackAniNum as it was and fail the comparison.
            bed.Step(2);
            bed.Player.OnAttackAction();
            Assert.NotEqual(last, bed.Player.curAttackAniNum);
            last = bed.Player.curAttackAniNum;
        }
    }

    public static IEnumerable<object[]> DamageCases()
    {
        // Damage 100 with 10 percent on top is 110. The potion doubles it to 220, and so does a
        // critical hit of power 100; both together give 110 × 2 × 2 = 440.
        var basic = new[] { (StatType.Damage, 100f), (StatType.DamagePer, 10f) };
        yield return new object[] { basic, false, new[] { "110" } };
        yield return new object[] { basic, true, new[] { "220" } };
        // At power 100 the second hit of a double attack shows the full 110 again, in blue. When
        // it is also critical, as in the case with 440, red takes the place of blue.
        yield return new object[] { basic.Append((StatType.DoubleAttackPercent, 100f)).Append((StatType.DoubleAttackPower, 100f)).ToArray(), false, new[] { "110", "110 blue" } };
        yield return new object[] { basic.Append((StatType.CriticalAttackPercent, 100f)).Append((StatType.CriticalAttackPower, 100f)).ToArray(), false, new[] { "220 red" } };
        yield return new object[]
        {
            basic.Append((StatType.DoubleAttackPercent, 100f)).Append((StatType.DoubleAttackPower, 100f))
                .Append((StatType.CriticalAttackPercent, 100f)).Append((StatType.CriticalAttackPower, 100f)).ToArray(),
            true, new[] { "440 red", "440 red" },
        };
        // 10000 × 1.23456 is 12345.6, which checks the thousands separator and the rounding to
        // 12,346 in one case.
        yield return new object[] { new[] { (StatType.Damage, 10000f), (StatType.CriticalAttackPercent, 100f), (StatType.CriticalAttackPower, 23.456f) }, false, new[] { "12,346 red" } };
    }

    /// <summary>
    /// These two must be in the table when the throw is made. The double and critical powers are
    /// not among them and arrive only with the second SetStats.
    /// </summary>
    private static readonly StatType[] Chances = { StatType.DoubleAttackPercent, StatType.CriticalAttackPercent };

    // The throw is made with only the chances of the case and a damage of 1; the damage stats and potion 2 of the
    // case come in while the copies fly, and the numbers must show them.
    [Theory]
    [MemberData(nameof(DamageCases))]
    public void AThrowHitsWithTheStatsOfItsArrival((StatType, float)[] stats, bool potion2, string[] numbers)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var enemy = bed.View.curEnemy!;
        enemy.hp = enemy.maxHp = 1e6f;
        SetStats(bed.View, stats.Where(s => Chances.Contains(s.Item1)).Append((StatType.Damage, 1f)).ToArray());
        bed.Step(2);
        bed.Player.OnAttackAction();
        _ = bed.Player.Damage; // a damage read at the throw must not stay cached for the hit
        SetStats(bed.View, stats);
        bed.View.usePotion2 = potion2;
        bed.View.curPotionCoolTime2 = 100f;
        // Keyed by object, so a number seen on many frames is noted once, while two numbers with
        // the same text, such as the pair of 440, stay two entries.
        var seen = new Dictionary<SceneObject, string>();
        for (var i = 0; i < 40; i++)
        {
            bed.Step();
            foreach (var (obj, text, color) in bed.DamageNumberObjects())
            {
                var tag = Same(color, Color.Red) ? text + " red" : Same(color, Color.Blue) ? text + " blue" : text;
                seen.TryAdd(obj, tag);
            }
        }
        // Both sides are sorted because the order in which the hits land is not part of this
        // check.
        Assert.Equal(numbers.OrderBy(n => n), seen.Values.OrderBy(n => n));
        // The colour word and the commas are cut off before parsing, so "12,346 red" adds 12346.
        // The range of 1 either way covers the rounding of the shown text, since that hit really
        // takes 12345.6.
        var total = numbers.Sum(n => float.Parse(n.Split(' ')[0].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(1e6f - enemy.hp, total - 1f, total + 1f);
    }

    [Fact]
    public void NumbersAreLargerForCriticalAndDoubleHitsAndGoAfterHalfASecondToBeReused()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var view = bed.View;
        var at = new Vector3(1, 1, 0);
        view.CreateDamageText(at, 5f, isCri: true, isSkill: true);
        view.CreateDamageText(at, 5f, isCri: false, isSkill: true);
        view.CreateDamageText(at, 5f, isCri: false, isSkill: false);
        var copies = view.damageTextRoot!.Children.Where(c => c.ActiveSelf).ToList();
        // Critical wins over skill: the first number is both and gets 1.3, not the 1.5 of a skill
        // hit alone.
        Assert.Equal(new[] { 1.3f, 1.5f, 1f }, copies.Select(c => MathF.Round(c.LocalScale.X, 3)));
        Assert.All(copies, c => Assert.InRange(Vector3.Distance(c.Position, at), 0f, 0.43f));
        // Seconds runs whole frames of 1/30 s: 13.5 rounds to 14 frames, about 0.47 s, and the 3
        // frames that follow reach about 0.57 s. The two checks so stand on either side of the
        // half second.
        bed.Seconds(0.45);
        Assert.All(copies, c => Assert.False(c.IsDestroyed));
        bed.Seconds(0.1);
        Assert.All(copies, c => Assert.False(c.ActiveSelf)); // gone from the screen, kept for the next hits
        view.CreateDamageText(at, 7f, isCri: false, isSkill: false);
        var reused = view.damageTextRoot.Children.Single(c => c.ActiveSelf);
        // Whichever of the three copies is taken, it must show size 1 and no red, so nothing of
        // its earlier hit may remain.
        Assert.Contains(reused, copies);
        Assert.Equal(1f, reused.LocalScale.X);
        Assert.Equal("7", reused.GetComponentInChildren<WorldText>()!.text);
        Assert.NotEqual(Color.Red, reused.GetComponentInChildren<WorldText>()!.color);
    }

    [Fact]
    public void ConsecutiveNumbersRiseAndFanOutSoTheyDoNotPileUp()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var view = bed.View;
        var at = new Vector3(1, 1, 0);
        var labels = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            view.CreateDamageText(at, 5f + i, isCri: false, isSkill: false);
            var shown = view.damageTextRoot!.Children.Where(c => c.ActiveSelf).ToList();
            // Finds the copy that no earlier round has noted and keeps its text object. The search
            // compares parents, so it relies on the text being a direct child of its copy.
            labels.Add(shown.First(c => !labels.Select(l => l.Parent).Contains(c)).GetComponentInChildren<WorldText>()!.Owner);
            bed.Step(2); // a throw every two fixed steps, the fastest pace
        }
        // With the ten steps of the loop this makes 0.4 s, so even the first number is still on
        // screen, within its half second.
        bed.Seconds(0.2);
        var places = labels.Select(l => l.Position).ToList();
        Assert.All(places, p => Assert.True(p.Y > at.Y + 0.3f, $"{p} has not risen"));
        // two numbers in a row end up apart by more than a line of their text (about half a unit)
        for (var a = 1; a < places.Count; a++)
        {
            Assert.True(Vector3.Distance(places[a - 1], places[a]) > 0.5f, $"numbers {a - 1} and {a} overlap: {places[a - 1]} {places[a]}");
        }
    }

    [Fact]
    public void ADeadEnemyIgnoresHitsAndAHitToExactlyZeroKills()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var enemy = bed.View.curEnemy!;
        Assert.Equal(52f, enemy.maxHp);
        // 51 of 52 leaves 1, and 1/52 is 1.9 percent, shown as 2% while the bar keeps the exact
        // fraction.
        enemy.OnTakeDamage(51f, false, false);
        Assert.Equal("2%", bed.View.enemyHpText!.text);
        Assert.Equal(1f / 52f, bed.View.enemyHpBar!.LocalScale.X, 5);
        enemy.OnTakeDamage(1f, false, false);
        Assert.True(enemy.IsDie());
        // No time passes between the two counts, so no number can vanish and hide one added by the
        // hit on the dead enemy.
        var numbers = bed.DamageNumbers().Count;
        enemy.OnTakeDamage(100f, true, false);
        Assert.Equal(0f, enemy.hp);
        Assert.Equal(numbers, bed.DamageNumbers().Count);
    }

    [Fact]
    public void AlliesHitWithTheMonsterDamageDoubledByPotionTwo()
    {
        using var bed = new BattleBed(profile: BattleBed.WithMonsterOne);
        bed.UntilPlaying();
        var ally = bed.View.curAllyList[0]!;
        Assert.Equal("1", ally.Name);
        Assert.Equal(BattleSceneSpot(bed, 0), ally.Position);
        var enemy = bed.View.curEnemy!;
        enemy.hp = enemy.maxHp = 1e6f;
        var behaviour = ally.GetComponent<AllyBehaviour>()!;

        SetStats(bed.View, (StatType.MonDamage, 1000f), (StatType.MonSpeed, 2f));
        // SetStats marks only the player's values as stale; the ally keeps its own and needs this
        // flag to take up the new damage and speed.
        behaviour.isDirtyStats = true;
        behaviour.curAttackTimingTime = 1f;
        bed.Seconds(2.1);
        Assert.Equal(1000f, 1e6f - enemy.hp);

        bed.View.usePotion2 = true;
        bed.View.curPotionCoolTime2 = 100f;
        bed.View.curStats[StatType.MonCriticalPer] = 100f;
        bed.View.curStats[StatType.MonCriticalPower] = 100f;
        // One more hit falls in this time. It takes 4000, and with the 1000 from before the enemy
        // has lost 5000.
        bed.Seconds(2.2);
        Assert.Equal(5000f, 1e6f - enemy.hp); // 1000 × 2 for the potion × 2 for the critical hit

        // an ally that stays equipped is kept; an unequipped one goes at the next wave
        bed.View.CreateAllys();
        Assert.Same(ally, bed.View.curAllyList[0]);
        // Index 0 means an empty slot, so the next CreateAllys removes the ally and leaves null in
        // its place.
        BattleBed.User.equipedMonsterIdxs[0] = 0;
        bed.View.CreateAllys();
        Assert.Null(bed.View.curAllyList[0]);
    }

    private static Vector3 BattleSceneSpot(BattleBed bed, int slot) => bed.View.allyPositions[slot]!.Position;

    // Copies in the air after each fixed step, from the one in which the first attack was made; and how far the
    // first copy has swung back from its start by then (one swing of 0.1: the step that made it moves it once).
    [Theory]
    [InlineData(true)] // the automatic attack of potion 1, made in a fixed step
    [InlineData(false)] // a tap, made in the frame phase
    public void ADoubleThrowFollowsItsThrowOneFixedStepLater(bool automatic)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        SetStats(bed.View, (StatType.Damage, 1f), (StatType.DoubleAttackPercent, 100f));
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        var start = new Vector2(-5f, 0f);
        var box = bed.Player.weaponObjs[0]!.GetComponent<WeaponBehavior>()!;
        // With both ends of the random range equal, the copy starts at a known point and the
        // length of its swing can be measured.
        box.minRandomPos = box.maxRandomPos = start;
        bed.Step(2);
        var counts = new List<int>();
        var swung = new List<float>();
        void Note()
        {
            counts.Add(ThrownCopies(bed));
            var copy = bed.Scene.Roots.FirstOrDefault(r => !r.IsDestroyed && r.ActiveSelf && r.GetComponent<WeaponBehavior>() is not null);
            swung.Add(copy is null ? -1f : Vector2.Distance(start, new Vector2(copy.Position.X, copy.Position.Y)));
        }
        if (automatic)
        {
            bed.View.usePotion1 = true;
            bed.View.curPotionCoolTime1 = 100f;
        }
        else
        {
            bed.Player.OnAttackAction();
            // The tap's copy exists before any step has run, so it is noted at once. Without this
            // the list would begin at the step in which the second copy is already out.
            Note();
        }
        for (var i = 0; i < 10; i++)
        {
            bed.Step();
            Note();
        }
        // The automatic attack need not come in the first step, so the sequence is read from the
        // first entry that has a copy.
        var first = counts.FindIndex(c => c > 0);
        Assert.True(first >= 0, "an attack was made");
        Assert.Equal(new[] { 1, 2 }, counts.Skip(first).Take(2));
        Assert.Equal(0.1f, swung[first], 4);
    }

    private static StateAnimator FigureAnimator(BattleBed bed) => bed.Player.Owner.GetComponent<StateAnimator>()!;

    // where the first attack animation stands (normalised, or "ended" after its end event) when the next attack comes
    [Theory]
    [InlineData("0.1", false)]
    [InlineData("0.6", false)]
    [InlineData("0.61", true)]
    [InlineData("ended", true)]
    public void AnAttackBeforeSixtyPercentOfTheRunningAnimationThrowsButDoesNotRestartIt(string at, bool replaced)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        var anim = FigureAnimator(bed);
        Assert.Equal("Idle", anim.CurrentStateName);
        bed.Step(2);
        bed.Player.OnAttackAction();
        var first = anim.CurrentStateName;
        Assert.Equal(PlayerAttackState(bed), first);
        if (at == "ended")
        {
            // 0.6 s covers the whole 0.5 s clip, after which the state goes on to Idle.
            bed.Seconds(BattleBed.Attack_Length + 0.1);
            Assert.Equal("Idle", anim.CurrentStateName);
        }
        else
        {
            bed.Step(2);
            // The time is set after the two steps that let the next attack count, because running
            // them afterwards would move the animation past the tested point.
            anim.Play(first, 0, float.Parse(at, System.Globalization.CultureInfo.InvariantCulture));
        }
        var copies = ThrownCopies(bed);
        var before = anim.NormalizedTime;
        bed.Player.OnAttackAction();
        Assert.Equal(copies + 1, ThrownCopies(bed)); // the weapon flies either way
        if (replaced)
        {
            Assert.Equal((PlayerAttackState(bed), 0f), (anim.CurrentStateName, anim.StateTime));
        }
        else
        {
            // The attack number moves on although the animator keeps the old state, so the two
            // differ here.
            Assert.NotEqual(first, PlayerAttackState(bed));
            Assert.Equal((first, before), (anim.CurrentStateName, anim.NormalizedTime));
        }
    }

    /// <summary>
    /// curAttackAniNum counts from 0 while the states start at Attack1.
    /// </summary>
    private static string PlayerAttackState(BattleBed bed) => "Attack" + (bed.Player.curAttackAniNum + 1);

    // A copy is in the air when its enemy's death ends, then the player taps again. Before wave 10 the next enemy
    // comes at once and takes both hits; after the field boss the clear banner has no enemy: the copy in the air
    // hits nothing and the tap throws nothing.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(10, 0)]
    public void ThrowsAfterADeathHitTheNextEnemyOrNothing(int wave, int hitsOnTheNext)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        SetStats(bed.View, (StatType.Damage, 1f));
        var dying = bed.View.curEnemy!;
        dying.hp = dying.maxHp = 1e6f;
        bed.View.curWaveNum = wave;
        bed.Step(2);
        bed.Player.OnAttackAction();
        bed.Step(2);
        // The death is forced by setting hp and calling the end event directly, so no animation
        // time passes and the copy thrown two steps earlier is still flying.
        dying.hp = 0f;
        dying.OnDieEnd(); // the event at the end of its death animation
        SetStats(bed.View, (StatType.Damage, 1f)); // a new wave reads the stat table again
        var next = bed.View.curEnemy;
        Assert.NotSame(dying, next);
        var inTheAir = ThrownCopies(bed);
        bed.Player.OnAttackAction();
        Assert.Equal(inTheAir + (next is null ? 0 : 1), ThrownCopies(bed));
        bed.Step(40);
        // Skipping the allowed count and expecting nothing more sets only an upper limit, since a
        // number may have gone from the screen by now. The exact count comes from hp below, where
        // each hit takes 1.
        Assert.Empty(bed.DamageNumbers().Where(n => n.Text == "1").Skip(hitsOnTheNext));
        bed.UntilPlaying();
        var enemy = bed.View.curEnemy!;
        Assert.Equal(hitsOnTheNext, enemy.maxHp - enemy.hp);
    }

    [Fact]
    public void AnAllysPendingHitWaitsWhileItsEnemyDiesAndLandsOnTheNextOne()
    {
        using var bed = new BattleBed(profile: BattleBed.WithMonsterOne);
        bed.UntilPlaying();
        SetStats(bed.View, (StatType.MonDamage, 7f), (StatType.MonSpeed, 100f));
        var ally = bed.View.curAllyList[0]!.GetComponent<AllyBehaviour>()!;
        ally.isDirtyStats = true;
        ally.curAttackTimingTime = 0f;
        var dying = bed.View.curEnemy!;
        dying.hp = dying.maxHp = 1e6f;
        bed.Step(5);
        // The countdown to the hit falls by one with each fixed step, so five steps leave it five
        // below its start.
        Assert.Equal(ally.damageThrowFrame - 5, ally.curDamageThrowFrame);
        dying.OnTakeDamage(dying.hp, false, false);
        bed.Step(5); // dying: the ally stands still
        Assert.Equal(ally.damageThrowFrame - 5, ally.curDamageThrowFrame);
        bed.UntilPlaying();
        var next = bed.View.curEnemy!;
        Assert.NotSame(dying, next);
        next.hp = next.maxHp = 1e6f;
        SetStats(bed.View, (StatType.MonDamage, 7f), (StatType.MonSpeed, 100f)); // the new wave read the table again
        ally.isDirtyStats = true;
        // Only the rest of the countdown is left, so this many steps is enough for the pending hit
        // to land; a loss of exactly 7 shows that it landed once.
        bed.Step(ally.damageThrowFrame);
        Assert.Equal(7f, next.maxHp - next.hp);
    }

    [Fact]
    public void ABossPlaysItsDamageAnimationOnlyFromIdleButEveryHitCounts()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.ChooseBossStage(1);
        bed.UntilPlaying();
        bed.ToTheBoss();
        var boss = bed.View.curEnemy!;
        Assert.Equal(MonsterGradeType.Boss, boss.monsterGradeType);
        var skeleton = boss.bossAnim!;
        Assert.Equal("Idle", skeleton.LastAnimationName);

        boss.OnTakeDamage(10f, false, false);
        Assert.Equal("Damage", skeleton.LastAnimationName);
        bed.Seconds(0.2);
        // After 0.2 s more the first animation is 0.4 s old and over. Had this hit started it
        // again, it would be only 0.2 s into its 0.3 s and the next check would still find Damage.
        boss.OnTakeDamage(10f, false, false); // in the damage animation: it runs on, not again from its start
        bed.Seconds(0.2);
        Assert.Equal("Idle", skeleton.LastAnimationName); // the first one's 0.3 s are over

        skeleton.PlayAnimation("Attack", -1);
        boss.OnTakeDamage(10f, false, false);
        Assert.Equal("Attack", skeleton.LastAnimationName);
        Assert.Equal(30f, boss.maxHp - boss.hp);
        // The first number is about 0.4 s old here, so all three are still on screen to be
        // counted.
        Assert.Equal(3, bed.DamageNumbers().Count(n => n.Text == "10"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("popup")]
    public void SpaceAttacksOnlyWhereATapOnTheBattleWouldLand(string cover)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        bed.Step(3);
        if (cover == "pause")
        {
            bed.Scene.Find("Canvas/BattleView/RootView/StageInfo/ButtonPause")!.GetComponent<Engine.UI.UIButton>()!.Click();
        }
        else
        {
            Presentation.PopupView.Inst.OpenTextPopup("안내", true);
        }
        bed.Seconds(0.5);
        // Taken with the cover in place, and compared again after it is gone: the first key press
        // must add nothing and the second exactly one copy.
        var before = ThrownCopies(bed);
        bed.Platform.Input.TapKey(Engine.Device.Key.Space);
        bed.Step(2);
        Assert.Equal(before, ThrownCopies(bed));

        if (cover == "pause")
        {
            // Continuing the battle and hiding the pause view are two separate calls here, and
            // both come before the key is tried again.
            bed.View.ButtonContinue();
            bed.Scene.Find("Canvas/BattleView/RootView/PauseView")!.SetActive(false);
        }
        else
        {
            Presentation.PopupView.Inst.Close();
        }
        bed.Step(3);
        bed.Platform.Input.TapKey(Engine.Device.Key.Space);
        bed.Step(2);
        Assert.Equal(before + 1, ThrownCopies(bed));
    }
}
