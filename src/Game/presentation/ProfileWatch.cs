namespace Vexaldin.Game.Presentation;

/// <summary>
/// A view's hold on the profile's changes: on while the view shows what it reads, off when it hides or its
/// scene goes, so a reloaded scene leaves no watcher on the records behind.
/// </summary>
public sealed class ProfileWatch
{
    private readonly Action<ProfileChange> onChange;
    private UserInfoDataBase? watched;

    public ProfileWatch(Action<ProfileChange> onChange) => this.onChange = onChange;

    public bool On => watched is not null;

    /// <summary>Watches <paramref name="profile"/> (the scene's); watching twice is watching once.</summary>
    public void Start(UserInfoDataBase profile)
    {
        if (ReferenceEquals(watched, profile))
        {
            return;
        }
        Stop();
        watched = profile;
        profile.Changed += onChange;
    }

    public void Stop()
    {
        if (watched is null)
        {
            return;
        }
        watched.Changed -= onChange;
        watched = null;
    }
}
