using Vexaldin.Engine.Audio;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// The click of a button: its own sound at <see cref="volume"/>, or the default click. Put it on the button's
/// object: the pointer's click reaches it beside the button, so it sounds alongside the button's action and never
/// holds it up.
/// </summary>
public sealed class ButtonSound : Component, IPointerClickHandler
{
    /// <summary>The button's own click; unset plays the default button sound.</summary>
    public AudioClip? otherSound;

    public float volume = 0.7f;

    /// <summary>A click on the object sounds, unless its button is switched off.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Owner.GetComponent<UIButton>() is { } button && !button.IsInteractable())
        {
            return;
        }
        PlayClickSound();
    }

    /// <summary>Plays the click.</summary>
    public void PlayClickSound()
    {
        var sound = GameContext.Of(this).Sound;
        if (sound is null)
        {
            return;
        }
        if (otherSound is null)
        {
            sound.PlayDefaultButtonSound(0.4f);
        }
        else
        {
            sound.PlayOneShot(otherSound, volume);
        }
    }
}
