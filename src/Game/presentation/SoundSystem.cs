using Vexaldin.Engine.Audio;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// All music and sound effects go through here. Two channels: the music channel plays one looping track, the
/// effects channel plays one-shots that overlap. The profile's switches decide whether each may sound. The
/// guarded plays let a clip start at most once per <see cref="DuplicateWindow"/> seconds, so a burst of hits in one
/// step sounds once.
/// </summary>
public sealed class SoundSystem : SimpleStaticMono<SoundSystem>, ILateStart
{
    /// <summary>How long a guarded clip blocks itself after it started.</summary>
    public const float DuplicateWindow = 0.05f;

    /// <summary>The music channel; the platform's when the scene leaves it unset.</summary>
    public MusicChannel? bgmAudioSource;

    /// <summary>The effects channel; the platform's when the scene leaves it unset.</summary>
    public OneShotChannel? fxAudioSource;

    public bool bgmOn = true;
    public bool fxOn = true;

    public AudioClip? defaultButtonSound;
    public AudioClip? homeBgm;
    public AudioClip? normalBattleBgm;
    public AudioClip? bossBattleBgm;

    /// <summary>No operation plays it.</summary>
    public AudioClip? resultSound;

    public AudioClip? successSound;
    public AudioClip? failedSound;
    public AudioClip? upgradeSound;
    public AudioClip[] enemyHitSounds = Array.Empty<AudioClip>();
    public AudioClip? enemyCriSounds;
    public AudioClip? enemySkillHitSound;
    public AudioClip? weaponCreateSound;
    public AudioClip[] attackSounds = Array.Empty<AudioClip>();
    public AudioClip? attackCenterSound;
    public AudioClip? swordWaveSound;
    public AudioClip? dieSound;
    public AudioClip? healingSound;
    public AudioClip? potionEffectSound;
    public AudioClip? bossAttackSound;
    public AudioClip? playerHitSound;

    /// <summary>Per clip, the guarded plays whose window is still open (0 or 1). Entries are never removed.</summary>
    public Dictionary<AudioClip, int> duplicateAudioCounts = new(Guarded_Clip_Room);

    // room for every guarded clip's entry and open window, made with the system: a window opens with nearly every hit
    private const int Guarded_Clip_Room = 16;

    protected override void Initialize()
    {
        base.Initialize();
        if (bgmAudioSource is null || fxAudioSource is null)
        {
            var mixer = AudioMixer.Of(Context.Platform);
            bgmAudioSource ??= mixer.Music;
            fxAudioSource ??= mixer.Effects;
        }
    }

    protected override void Start()
    {
        Windows.Reserve(Guarded_Clip_Room);
        // with a real output the long music loops get made in the background before they are asked for
        var mixer = Context.Platform.Service<AudioMixer>();
        mixer?.Prepare(normalBattleBgm);
        mixer?.Prepare(bossBattleBgm);
        mixer?.Prepare(homeBgm);
    }

    protected override void OnDestroy()
    {
        // the channels outlive the scene; the music goes with it, as a reloaded scene starts with its own
        if (bgmAudioSource is not null)
        {
            bgmAudioSource.Stop();
            bgmAudioSource.Clip = null;
        }
    }

    public void LateStart()
    {
        RefreshBgmOnOf();
        RefreshFxOnOff();
    }

    // ------------------------------------------------------------------ music

    /// <summary>
    /// Makes <paramref name="clip"/> the music: the track that already plays only changes its volume; another
    /// track replaces it from its beginning. With music off the track and volume are kept for later.
    /// </summary>
    public void PlayBgm(AudioClip? clip, float volume = 0.5f)
    {
        if (clip is null || bgmAudioSource is null)
        {
            return;
        }
        if (!ReferenceEquals(bgmAudioSource.Clip, clip))
        {
            bgmAudioSource.Clip = clip;
        }
        bgmAudioSource.Volume = volume;
        if (!bgmOn)
        {
            bgmAudioSource.Stop();
            return;
        }
        if (!bgmAudioSource.IsPlaying)
        {
            bgmAudioSource.Play();
        }
    }

    /// <summary>Applies <see cref="bgmOn"/>: on restarts the current track from its beginning, off stops it.</summary>
    private void PlayBgm()
    {
        if (bgmAudioSource is null)
        {
            return;
        }
        if (bgmOn)
        {
            bgmAudioSource.Play();
        }
        else
        {
            bgmAudioSource.Stop();
        }
    }

    public void RefreshBgmOnOf()
    {
        bgmOn = Context.Profile.soundBgmOn;
        PlayBgm();
    }

    public void RefreshFxOnOff()
    {
        fxOn = Context.Profile.soundEffectOn;
    }

    public void RefreshSoundOnOff()
    {
        RefreshBgmOnOf();
        RefreshFxOnOff();
    }

    // ------------------------------------------------------------------ effects

    public void PlayOneShot(AudioClip? clip, float volume = 0.6f)
    {
        if (fxOn && clip is not null)
        {
            fxAudioSource?.PlayOneShot(clip, volume);
        }
    }

    /// <summary>A one-shot through the duplicate guard: dropped (not delayed) while the clip's window is open.</summary>
    public void PlayNotDuplicateOneShot(AudioClip? clip, float volume = 0.6f)
    {
        if (!fxOn || clip is null)
        {
            return;
        }
        duplicateAudioCounts.TryAdd(clip, 0);
        if (duplicateAudioCounts[clip] != 0)
        {
            return;
        }
        duplicateAudioCounts[clip] += 1;
        fxAudioSource?.PlayOneShot(clip, volume);
        Windows.Start(DuplicateWait, clip);
    }

    // the clip's window shuts after DuplicateWindow seconds; pooled routines, since nearly every hit opens one
    private DelayedCalls<AudioClip>? windows;

    private DelayedCalls<AudioClip> Windows => windows ??= new DelayedCalls<AudioClip>(this, c => duplicateAudioCounts[c] -= 1);
    private static readonly WaitSeconds DuplicateWait = Wait.Seconds(DuplicateWindow);

    public void PlayDefaultButtonSound(float volume = 0.4f) => PlayOneShot(defaultButtonSound, volume);

    public void PlayWeaponCreateSound(float volume = 0.6f) => PlayOneShot(weaponCreateSound, volume);

    /// <summary>A random ordinary hit, guarded; the second clip of the list sounds 0.2 quieter.</summary>
    public void PlayEnemyNormalHitSound(float volume = 0.6f)
    {
        if (enemyHitSounds.Length == 0)
        {
            return;
        }
        var index = Rand.Range(0, enemyHitSounds.Length);
        PlayNotDuplicateOneShot(enemyHitSounds[index], index == 1 ? volume - 0.2f : volume);
    }

    public void PlayEnemyHitSkillSound(float volume = 0.6f) => PlayNotDuplicateOneShot(enemySkillHitSound, volume);

    public void PlayEnemyHitCriSound(float volume = 0.6f) => PlayOneShot(enemyCriSounds, volume);

    public void PlayEnemyHitCenterSound(float volume = 0.6f) => PlayOneShot(attackCenterSound, volume);

    public void PlayDieSound(float volume = 0.8f) => PlayNotDuplicateOneShot(dieSound, volume);

    /// <summary>A throw: a random clip of <see cref="attackSounds"/>, or clip <paramref name="num"/> counted from 1.</summary>
    public void PlayAttackSound(int num, float volume = 0.6f, bool isRandom = false)
    {
        if (attackSounds.Length == 0)
        {
            return;
        }
        var index = isRandom ? Rand.Range(0, attackSounds.Length) : num - 1;
        if ((uint)index < (uint)attackSounds.Length)
        {
            PlayOneShot(attackSounds[index], volume);
        }
    }

    public void PlaySwordWaveSound(float volume = 0.6f) => PlayOneShot(swordWaveSound, volume);

    public void PlayHealingSound(float volume = 0.6f) => PlayOneShot(healingSound, volume);

    public void PlayBossAttackSound(float volume = 0.6f) => PlayOneShot(bossAttackSound, volume);

    public void PlayPlayerHitSound(float volume = 0.6f) => PlayOneShot(playerHitSound, volume);
}
