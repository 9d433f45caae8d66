namespace Vexaldin.Game.Services;

/// <summary>Placeholder for the game-service sign-in until it is built; start-up already calls it through its real name.</summary>
public sealed class GoogleServiceSystem : SimpleStaticMono<GoogleServiceSystem>
{
    public void InitializeLogin()
    {
    }
}
