namespace Vexaldin.Game.Rules;

public sealed partial class GameDataBase
{
    public string FindLocalizationsText(string uid) => FindRow(uid)?.KR is { Length: > 0 } t ? t : uid;
}
