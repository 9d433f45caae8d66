namespace Vexaldin.Game.Presentation;

/// <summary>The exit confirmation the back key opens when nothing else is open.</summary>
public sealed class EscapePopupView : BaseViewEscapeStatic<EscapePopupView>
{
    /// <summary>Asks the platform to quit; the host then runs the quit, whose hook saves every record.</summary>
    public void ButtonExitApp() => Context.Platform.Device.Quit();
}
