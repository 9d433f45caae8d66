using System.Globalization;
using Vexaldin.Engine.Services;

namespace Vexaldin.Game.Services;

/// <summary>
/// The house advert: a short film made of the game's own art that covers the window. Four cuts (weapons that grow,
/// bosses to capture, the reward) with a sound at each, a countdown to the reward, and a close button that is
/// always there: closing before the end pays nothing. At the end it reports the reward, shows it for a moment
/// and closes by itself. The back key closes it as the close button does.
/// </summary>
public sealed class AdvertFilmView : BaseViewEscapeStatic<AdvertFilmView>, IAdvertFilm
{
    public const float Cut_Seconds = 1.5f;
    public const int Cuts = 4;
    public const float Film_Seconds = Cut_Seconds * Cuts;

    /// <summary>How long the reward shows after the film before it closes by itself.</summary>
    public const float End_Card_Seconds = 1.5f;

    private static readonly string[] CaptionUids = [LocalizationUids.AdvertLine1, LocalizationUids.AdvertLine2, LocalizationUids.AdvertLine3, LocalizationUids.AdvertLine4];

    /// <summary>The three pictures of a cut, from left to right.</summary>
    public UIImage[] pictures = Array.Empty<UIImage>();
    public UIText? captionText;
    public UIText? countdownText;
    public UIText? noteText;
    public UIImage? glow;

    private Action? watchedToEnd;
    private Action? closed;
    private float time;
    private int shownCut = -1;
    private bool rewarded;

    /// <summary>Becomes the film of the house adverts (each start of the scene makes a new one).</summary>
    protected override void Initialize()
    {
        base.Initialize();
        if (Context.Platform.Adverts is HouseAdvertClient house)
        {
            house.Film = this;
        }
    }

    /// <summary>Whether the film is playing (tests and the host read it).</summary>
    public bool IsPlaying => closed is not null;

    public bool TryPlay(Action watchedToEnd, Action closed, out string problem)
    {
        if (IsPlaying)
        {
            problem = "an advert is showing already";
            return false;
        }
        problem = "";
        this.watchedToEnd = watchedToEnd;
        this.closed = closed;
        time = 0;
        shownCut = -1;
        rewarded = false;
        Open();
        if (noteText is not null)
        {
            noteText.text = ServiceTexts.Tr(LocalizationUids.AdvertHouseNote);
        }
        Show(0f);
        return true;
    }

    /// <summary>The close button and the back key: before the end nothing is paid.</summary>
    public override void Close()
    {
        base.Close();
        var done = closed;
        closed = null;
        watchedToEnd = null;
        done?.Invoke();
    }

    protected override void FrameTick()
    {
        if (!IsPlaying)
        {
            return;
        }
        time += GameTime.DeltaTime;
        if (!rewarded && time >= Film_Seconds)
        {
            rewarded = true;
            var reward = watchedToEnd;
            watchedToEnd = null;
            reward?.Invoke();
            if (Context.Sound is { } sound)
            {
                sound.PlayOneShot(sound.successSound, 0.6f);
            }
        }
        if (time >= Film_Seconds + End_Card_Seconds)
        {
            Close();
            return;
        }
        Show(time);
    }

    /// <summary>The film at <paramref name="t"/> seconds: its cut's art, caption and the countdown.</summary>
    private void Show(float t)
    {
        var cut = Math.Min((int)(t / Cut_Seconds), Cuts - 1);
        if (cut != shownCut)
        {
            shownCut = cut;
            var art = CutArt(cut);
            for (var i = 0; i < pictures.Length; i++)
            {
                pictures[i].sprite = i < art.Length ? art[i] : null;
                pictures[i].color = Color.White.WithAlpha(pictures[i].sprite is null ? 0f : 1f);
            }
            if (captionText is not null)
            {
                captionText.text = ServiceTexts.Tr(CaptionUids[cut]);
            }
            if (Context.Sound is { } sound)
            {
                sound.PlayOneShot(cut % 2 == 0 ? sound.weaponCreateSound : sound.upgradeSound, 0.5f);
            }
        }
        // each picture swells in turn, so the cut moves like a film
        var within = (t - cut * Cut_Seconds) / Cut_Seconds;
        for (var i = 0; i < pictures.Length; i++)
        {
            var phase = Math.Clamp(within * 3f - i, 0f, 1f);
            var s = 0.7f + 0.3f * MathF.Sin(phase * MathF.PI * 0.5f) + (t >= Film_Seconds ? 0.1f * MathF.Sin(t * 8f) : 0f);
            pictures[i].Owner.LocalScale = new Vector3(s, s, 1);
        }
        if (glow is not null)
        {
            glow.color = Color.White.WithAlpha(0.75f + 0.25f * MathF.Sin(t * 3f));
        }
        if (countdownText is not null)
        {
            countdownText.text = t >= Film_Seconds
                ? ServiceTexts.Tr(LocalizationUids.AdvertRewardEarned)
                : string.Format(CultureInfo.InvariantCulture, ServiceTexts.Tr(LocalizationUids.AdvertRewardIn), (int)MathF.Ceiling(Film_Seconds - t));
        }
    }

    /// <summary>The art of a cut: weapons of rising grades, then bosses, then the gems the advert pays.</summary>
    private Sprite?[] CutArt(int cut) => cut switch
    {
        0 => [Weapon(3), Weapon(40), Weapon(90)],
        1 => [Weapon(180), Weapon(330), Weapon(504)],
        2 => [Boss(3), Boss(17), Boss(41)],
        _ => [Context.Sprites?.GetGemSprite(), Boss(54), Context.Sprites?.GetGemSprite()],
    };

    private Sprite? Weapon(int grade)
        => Context.Platform.Resources.Load($"Weapons/{grade}")?.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.sprite;

    private Sprite? Boss(int n) => Context.Sprites?.GetAllyMonsterIcon(n.ToString(CultureInfo.InvariantCulture));
}
