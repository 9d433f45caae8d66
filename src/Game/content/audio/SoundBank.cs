using Vexaldin.Engine.Audio;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Content;

/// <summary>
/// Every clip of the game. Every clip is deferred: an effect (some 5 ms each to synthesise) is made on its first
/// play, the three music loops on theirs, or all of them in the background once an output asks for them
/// (<see cref="Effects"/> and <see cref="Music"/>); a run without sound makes only what it plays.
/// The clips never change, so one bank serves every scene load.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());
    private readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    private readonly List<AudioClip> effects = new();

    public SoundBank()
    {
        foreach (var (name, make) in EffectSounds.Recipes)
        {
            var clip = AudioClip.Deferred(name, 1, make);
            effects.Add(clip);
            byName[name] = clip;
        }
        HomeMusic = Add(AudioClip.Deferred("Music/Home", 2, MusicTracks.HomeFrames, MusicTracks.Home));
        BattleMusic = Add(AudioClip.Deferred("Music/Battle", 2, MusicTracks.BattleFrames, MusicTracks.Battle));
        BossMusic = Add(AudioClip.Deferred("Music/Boss", 2, MusicTracks.BossFrames, MusicTracks.Boss));
    }

    /// <summary>The bank of the running game, made on first ask.</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>The effects, for a host that wants them ready before the first play.</summary>
    public IReadOnlyList<AudioClip> Effects => effects;

    public AudioClip HomeMusic { get; }
    public AudioClip BattleMusic { get; }
    public AudioClip BossMusic { get; }

    public AudioClip ButtonClick => this["Sfx/ButtonClick"];
    public AudioClip Result => this["Sfx/Result"];
    public AudioClip Success => this["Sfx/Success"];
    public AudioClip Failed => this["Sfx/Failed"];
    public AudioClip Upgrade => this["Sfx/Upgrade"];
    public AudioClip[] EnemyHits => new[] { this["Sfx/EnemyHit1"], this["Sfx/EnemyHit2"], this["Sfx/EnemyHit3"] };
    public AudioClip EnemyCritical => this["Sfx/EnemyCritical"];
    public AudioClip EnemySkillHit => this["Sfx/EnemySkillHit"];
    public AudioClip WeaponCreate => this["Sfx/WeaponCreate"];
    public AudioClip[] Throws => new[] { this["Sfx/Throw1"], this["Sfx/Throw2"], this["Sfx/Throw3"], this["Sfx/Throw4"] };
    public AudioClip AttackCenter => this["Sfx/AttackCenter"];
    public AudioClip SwordWave => this["Sfx/SwordWave"];
    public AudioClip EnemyDie => this["Sfx/EnemyDie"];
    public AudioClip Healing => this["Sfx/Healing"];
    public AudioClip Potion => this["Sfx/Potion"];
    public AudioClip BossAttack => this["Sfx/BossAttack"];
    public AudioClip PlayerHit => this["Sfx/PlayerHit"];

    /// <summary>A clip by name ("Sfx/Upgrade", "Music/Boss").</summary>
    public AudioClip this[string name] => byName[name];

    public IEnumerable<AudioClip> All => byName.Values;

    /// <summary>The music loops, for a host that wants them ready early.</summary>
    public IEnumerable<AudioClip> Music => new[] { HomeMusic, BattleMusic, BossMusic };

    /// <summary>The names and recipes of the effects, for measuring.</summary>
    internal static IReadOnlyList<(string Name, Func<float[]> Make)> EffectRecipes => EffectSounds.Recipes;

    /// <summary>The names and recipes of the music loops, for measuring.</summary>
    internal static IReadOnlyList<(string Name, Func<short[]> Make)> MusicRecipes => new (string, Func<short[]>)[]
    {
        ("Music/Home", MusicTracks.Home),
        ("Music/Battle", MusicTracks.Battle),
        ("Music/Boss", MusicTracks.Boss),
    };

    /// <summary>Gives the scene's sound system its clips.</summary>
    public void AssignTo(SoundSystem sound)
    {
        sound.defaultButtonSound = ButtonClick;
        sound.homeBgm = HomeMusic;
        sound.normalBattleBgm = BattleMusic;
        sound.bossBattleBgm = BossMusic;
        sound.resultSound = Result;
        sound.successSound = Success;
        sound.failedSound = Failed;
        sound.upgradeSound = Upgrade;
        // the second hit is the bright slap: it is the one played 0.2 quieter, and it is made louder to make up for it
        sound.enemyHitSounds = EnemyHits;
        sound.enemyCriSounds = EnemyCritical;
        sound.enemySkillHitSound = EnemySkillHit;
        sound.weaponCreateSound = WeaponCreate;
        sound.attackSounds = Throws;
        sound.attackCenterSound = AttackCenter;
        sound.swordWaveSound = SwordWave;
        sound.dieSound = EnemyDie;
        sound.healingSound = Healing;
        sound.potionEffectSound = Potion;
        sound.bossAttackSound = BossAttack;
        sound.playerHitSound = PlayerHit;
    }

    private AudioClip Add(AudioClip clip)
    {
        byName[clip.Name] = clip;
        return clip;
    }
}
