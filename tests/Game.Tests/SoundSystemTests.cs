/*
 * Runs the sound system inside a small scene on a headless platform and judges it by what the
 * mixer recorded. The constructor registers the scene and calls Load, which builds it and empties
 * the records; each test then makes requests, steps time with Frames where time matters, and reads
 * the result through Shots and MusicEvents. Clips are told apart by reference, so the fields hold
 * the very instances given to the system. Settings are changed on the shared profile and reach the
 * system when a refresh method or LateStart is called.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Audio;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using System.Numerics;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests;

/// <summary>The sound system on a headless platform: the mixer records what played and when.</summary>
public sealed class SoundSystemTests : IDisposable
{
    // a frame of 1/64 s keeps game time exact: three frames are inside the 0.05 s window, four are past it
    private const double Frame = 1.0 / 64;

    private readonly Platform platform;
    private readonly AudioMixer mixer;
    private SoundSystem sound = null!;
    /// <summary>
    /// Raised by the click handler of the scene's button, to show that the button's own action
    /// still runs beside its sound.
    /// </summary>
    private int clicks;

    private readonly AudioClip die = Clip("die");
    private readonly AudioClip cri = Clip("cri");
    private readonly AudioClip click = Clip("click");
    private readonly AudioClip home = Clip("home");
    private readonly AudioClip boss = Clip("boss");
    /// <summary>
    /// The order matters: the clip at index 1 is the one the system plays 0.2 quieter, which the
    /// test of ordinary hits checks by index.
    /// </summary>
    private readonly AudioClip[] hits = { Clip("hit0"), Clip("hit1"), Clip("hit2") };
    private readonly AudioClip[] throws = { Clip("throw0"), Clip("throw1") };

    public SoundSystemTests()
    {
        platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 7);
        mixer = AudioMixer.Of(platform);
        // The builder runs at each load, not here, so a reload creates a new SoundSystem but hands
        // it the same clip objects. The boss attack and hit skill sounds are left unset on purpose
        // of UnsetClipsPlayNothing, which needs them null.
        platform.Scenes.Register("Sound", scene =>
        {
            var s = scene.Create("Sound").AddComponent<SoundSystem>();
            s.dieSound = die;
            s.enemyCriSounds = cri;
            s.defaultButtonSound = click;
            s.homeBgm = home;
            s.bossBattleBgm = boss;
            s.enemyHitSounds = hits;
            s.attackSounds = throws;
            scene.Create("EventSystem").AddComponent<EventSystem>();
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var button = scene.Create("Button", canvas);
            // The click test depends on this placement: a click at (150, 150) has to land on the
            // button and one at (500, 500) beside it.
            button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            button.AddComponent<UIImage>();
            button.AddComponent<UIButton>().OnClick(() => clicks++);
            button.AddComponent<ButtonSound>();
        });
        Load();
    }

    public void Dispose() => platform.Dispose();

    /// <summary>
    /// A mono clip of 4410 zero samples. The tests look at which clip was played, when and how
    /// loud, never at what it sounds like.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromFloat(name, new float[4410], 1);

    /// <summary>
    /// Has to fetch Inst again, because the load replaces the system and the old reference would
    /// point into the scene that is gone. LateStart is called here directly so the profile's
    /// switches are in place before a test begins, and the records are cleared last so that nothing
    /// logged while loading is counted.
    /// </summary>
    private void Load()
    {
        platform.Scenes.LoadNow("Sound");
        sound = SoundSystem.Inst;
        sound.LateStart();
        mixer.ClearRecords();
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            platform.RunFrame(Frame);
        }
    }

    /// <summary>
    /// With no clip given, all one-shots are returned. The list is a copy of the moment, so a test
    /// has to call this again after further plays.
    /// </summary>
    private List<AudioPlayRecord> Shots(AudioClip? clip = null) =>
        mixer.Played.Where(p => p.Kind == AudioEventKind.OneShot && (clip is null || p.Clip == clip)).ToList();

    /// <summary>
    /// Takes whatever is not a one-shot, so starts and stops appear in the order they happened,
    /// each with the track's name and volume.
    /// </summary>
    private List<(AudioEventKind, string?, float)> MusicEvents() =>
        mixer.Played.Where(p => p.Kind != AudioEventKind.OneShot).Select(p => (p.Kind, p.Clip?.Name, p.Volume)).ToList();

    // ------------------------------------------------------------------ the duplicate guard

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(10, 2)]
    public void AGuardedClipStartsAtMostOncePer50Milliseconds(int framesBetween, int plays)
    {
        // Three frames are 0.046875 s, so the second request is still dropped; four are 0.0625 s
        // and it plays. Ten frames give two plays as well, since the window closes once and does
        // not hold requests back.
        sound.PlayDieSound(0.6f);
        Frames(framesBetween);
        sound.PlayDieSound(0.6f);
        Assert.Equal(plays, Shots(die).Count);
    }

    [Fact]
    public void RequestsInsideTheWindowAreDroppedNotDelayed()
    {
        sound.PlayDieSound();
        sound.PlayDieSound();
        Frames(2);
        sound.PlayDieSound();
        // Far longer than the window, so a request that had been queued instead of dropped would
        // have sounded by now.
        Frames(20);
        Assert.Single(Shots(die));
        Assert.Equal(0.8f, Shots(die)[0].Volume);
        // The clip keeps its entry after the window closes, with the count back at zero. Reading
        // it by key would throw if the entry were removed.
        Assert.Equal(0, sound.duplicateAudioCounts[die]);
    }

    [Fact]
    public void TheGuardIsPerClip()
    {
        var other = Clip("other");
        sound.PlayNotDuplicateOneShot(die, 0.5f);
        sound.PlayNotDuplicateOneShot(other, 0.5f);
        sound.PlayNotDuplicateOneShot(die, 0.5f);
        Assert.Single(Shots(die));
        Assert.Single(Shots(other));
    }

    [Fact]
    public void APlainOneShotNeitherWaitsForNorOpensTheWindow()
    {
        // The order is the test: a plain play first, to show it opens no window, then a guarded
        // one, then a plain one inside the window just opened. All three sound, and the count of 1
        // comes from the guarded play.
        sound.PlayOneShot(die, 0.6f);
        sound.PlayDieSound(0.6f); // the plain play opened no window
        sound.PlayOneShot(die, 0.6f); // and is not blocked by the guarded one's
        Assert.Equal(3, Shots(die).Count);
        Assert.Equal(1, sound.duplicateAudioCounts[die]);
    }

    [Fact]
    public void WithEffectsOffNothingPlaysAndTheCountsStayUntouched()
    {
        // Changing the profile alone is not enough; the system works from its own copy of the
        // switch, which RefreshFxOnOff updates.
        UserInfoDataBase.Inst.soundEffectOn = false;
        sound.RefreshFxOnOff();
        sound.PlayDieSound();
        sound.PlayOneShot(cri);
        sound.PlayDefaultButtonSound();
        // Empty rather than zero: a request refused by the switch does not even create the clip's
        // entry, so no window is left open when effects come back.
        Assert.Empty(sound.duplicateAudioCounts);
        Assert.Empty(Shots());

        UserInfoDataBase.Inst.soundEffectOn = true;
        sound.RefreshFxOnOff();
        sound.PlayDieSound();
        Assert.Single(Shots(die));
    }

    [Fact]
    public void TurningEffectsOffStopsNothingThatSounds()
    {
        sound.PlayOneShot(cri);
        UserInfoDataBase.Inst.soundEffectOn = false;
        sound.RefreshFxOnOff();
        // No frame runs after the start, so the clip cannot have ended by itself and the one voice
        // still playing shows that the switch left it alone.
        Assert.Equal(1, mixer.Effects.PlayingCount);
    }

    [Fact]
    public void UnsetClipsPlayNothing()
    {
        sound.PlayOneShot(null);
        sound.PlayNotDuplicateOneShot(null);
        sound.PlayBossAttackSound();
        sound.PlayEnemyHitSkillSound();
        Assert.Empty(mixer.Played);
        Assert.Empty(sound.duplicateAudioCounts);
    }

    // ------------------------------------------------------------------ picked clips

    [Fact]
    public void OrdinaryHitsPickAClipAtRandomAndTheSecondSoundsQuieter()
    {
        // Sixty picks from three clips, made repeatable by the platform's fixed seed. Four frames
        // between requests let the window of the clip just played close, so no pick is lost to the
        // guard.
        for (var i = 0; i < 60; i++)
        {
            sound.PlayEnemyNormalHitSound(0.8f);
            Frames(4);
        }
        var shots = Shots();
        Assert.Equal(60, shots.Count); // each request fell after the windows closed
        foreach (var clip in hits)
        {
            Assert.Contains(shots, s => s.Clip == clip);
        }
        // A request at 0.8 gives 0.6 for the second clip and 0.8 for the others. The comparison is
        // to five decimals because the float subtraction need not give exactly 0.6.
        Assert.All(shots, s => Assert.Equal(s.Clip == hits[1] ? 0.6f : 0.8f, s.Volume, 5));
    }

    [Fact]
    public void EachHitClipHasItsOwnWindow()
    {
        // No frame runs between the requests, so all thirty fall into the same instant and at most
        // three shots can result, one for each clip.
        for (var i = 0; i < 30; i++)
        {
            sound.PlayEnemyNormalHitSound();
        }
        // within one step every clip plays at most once
        Assert.All(Shots().GroupBy(s => s.Clip), g => Assert.Single(g));
    }

    [Theory]
    [InlineData(1, "throw0")]
    [InlineData(2, "throw1")]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void AttackSoundsByNumberCountFromOne(int num, string? expected)
    {
        sound.PlayAttackSound(num, 0.6f, isRandom: false);
        // Numbers 0 and 3 lie outside the two clips and play nothing. SingleOrDefault then returns
        // an empty record whose Clip is null, which matches the expected null; two shots would
        // make it throw.
        Assert.Equal(expected, Shots().SingleOrDefault().Clip?.Name);
    }

    [Fact]
    public void RandomAttackSoundsAreNotGuarded()
    {
        for (var i = 0; i < 20; i++)
        {
            // The number passed is 0, which plays nothing when chosen by number, so these sounds
            // can come only from the random pick. All twenty are requested without a frame between
            // them, and a guard would have let through two at most.
            sound.PlayAttackSound(0, 1f, isRandom: true);
        }
        Assert.Equal(20, Shots().Count);
        Assert.All(Shots(), s => Assert.Contains(s.Clip, throws));
        Assert.Equal(2, Shots().Select(s => s.Clip).Distinct().Count());
    }

    // ------------------------------------------------------------------ music

    [Fact]
    public void AskingForThePlayingTrackOnlySetsItsVolume()
    {
        sound.PlayBgm(home, 0.5f);
        Frames(3);
        sound.PlayBgm(home, 0.4f);
        // There is one start and no stop, so the second request did not restart the track. Its new
        // volume shows on the mixer's music channel but is not recorded as an event.
        Assert.Equal(new[] { (AudioEventKind.MusicStart, (string?)"home", 0.5f) }, MusicEvents());
        Assert.Equal(0.4f, mixer.Music.Volume);
        Assert.True(mixer.Music.IsPlaying);
    }

    [Fact]
    public void AnotherTrackReplacesTheOldFromItsBeginning()
    {
        sound.PlayBgm(home, 0.5f);
        sound.PlayBgm(boss, 0.3f);
        // The old track is stopped before the new one starts, and the stop is recorded with the
        // old track's volume, 0.5, not the 0.3 of the new request.
        Assert.Equal(new[]
        {
            (AudioEventKind.MusicStart, (string?)"home", 0.5f),
            (AudioEventKind.MusicStop, "home", 0.5f),
            (AudioEventKind.MusicStart, "boss", 0.3f),
        }, MusicEvents());
        Assert.Same(boss, mixer.Music.Clip);
    }

    [Fact]
    public void AnUnsetTrackChangesNothingNotEvenTheVolume()
    {
        sound.PlayBgm(home, 0.5f);
        sound.PlayBgm(null, 0.9f);
        Assert.Equal(0.5f, mixer.Music.Volume);
        Assert.Same(home, mixer.Music.Clip);
    }

    [Fact]
    public void WithMusicOffTheLastTrackAskedForPlaysWhenMusicComesOn()
    {
        UserInfoDataBase.Inst.soundBgmOn = false;
        sound.RefreshBgmOnOf();
        // Nothing sounds, but the system remembers both the track and its volume, as the start at
        // 0.3 after switching music on shows.
        sound.PlayBgm(boss, 0.3f);
        Assert.False(mixer.Music.IsPlaying);
        Assert.Empty(MusicEvents());

        UserInfoDataBase.Inst.soundBgmOn = true;
        sound.RefreshBgmOnOf();
        Assert.Equal(new[] { (AudioEventKind.MusicStart, (string?)"boss", 0.3f) }, MusicEvents());
    }

    [Fact]
    public void ApplyingTheMusicSwitchRestartsOrStopsTheTrackAtOnce()
    {
        sound.PlayBgm(home, 0.5f);
        Frames(10);
        sound.RefreshBgmOnOf(); // on: from the beginning again, though it was playing
        // Ten frames have passed since the track began, so position 0 means a restart. No frame
        // may run between the refresh and this check.
        Assert.Equal(0, mixer.Music.Position);
        UserInfoDataBase.Inst.soundBgmOn = false;
        sound.RefreshSoundOnOff();
        Assert.False(mixer.Music.IsPlaying);
        Assert.Equal(
            new[] { AudioEventKind.MusicStart, AudioEventKind.MusicStart, AudioEventKind.MusicStop },
            MusicEvents().Select(e => e.Item1));
    }

    [Fact]
    public void LateStartCopiesTheProfileSwitches()
    {
        UserInfoDataBase.Inst.soundBgmOn = false;
        UserInfoDataBase.Inst.soundEffectOn = false;
        // Set opposite to the profile first, so the test fails if LateStart leaves the fields as
        // they are.
        sound.bgmOn = true;
        sound.fxOn = true;
        sound.LateStart();
        Assert.False(sound.bgmOn);
        Assert.False(sound.fxOn);
    }

    [Fact]
    public void AReloadedSceneStartsWithNoTrackAndEmptyCounts()
    {
        sound.PlayBgm(home, 0.5f);
        sound.PlayDieSound();
        var before = sound;
        // Load also clears the mixer's records, so the single shot counted below is the one made
        // after the reload. Without a new window it would be dropped, since no frame has run since
        // the first.
        Load();
        Assert.NotSame(before, sound);
        Assert.Empty(sound.duplicateAudioCounts);
        Assert.Null(mixer.Music.Clip);
        Assert.False(mixer.Music.IsPlaying);
        sound.PlayDieSound(); // a fresh window
        Assert.Single(Shots(die));
    }

    // ------------------------------------------------------------------ buttons

    [Fact]
    public void ClickingAButtonRunsItsActionAndPlaysItsClick()
    {
        platform.Input.Click(new Vector2(150, 150));
        // The click is handled when a frame runs, so the frame has to come before the checks.
        Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(click, Shots().Single().Clip);
        platform.Input.Click(new Vector2(500, 500)); // beside it: nothing
        Frames(1);
        Assert.Single(Shots());
    }

    [Fact]
    public void TheSwitchesAreTheProfilesOwn()
    {
        UserInfoDataBase.Inst.soundBgmOn = false;
        UserInfoDataBase.Inst.soundEffectOn = false;
        sound.RefreshSoundOnOff();
        Assert.False(sound.bgmOn);
        Assert.False(sound.fxOn);
        UserInfoDataBase.Inst.soundEffectOn = true;
        sound.RefreshFxOnOff();
        Assert.True(sound.fxOn);
    }

    [Theory]
    [InlineData(false, "click", 0.4f)]
    [InlineData(true, "own", 0.7f)]
    public void AButtonPlaysItsOwnSoundOrTheDefaultClick(bool own, string expected, float volume)
    {
        // This button has no canvas or image and cannot be clicked through the input, so
        // PlayClickSound is called directly. Without a sound of its own it plays the default at
        // 0.4, with one at 0.7.
        var button = platform.Scenes.Active!.Create("Other button").AddComponent<ButtonSound>();
        if (own)
        {
            button.otherSound = Clip("own");
        }
        button.PlayClickSound();
        var shot = Shots().Single();
        Assert.Equal(expected, shot.Clip!.Name);
        Assert.Equal(volume, shot.Volume);
    }
}
