namespace Vexaldin.Game.Core;

/// <summary>One row of the localization table: a uid and its text in four languages.</summary>
[Serializable]
public sealed class LocalizationsData
{
    /// <summary>Row number; the lookup does not use it.</summary>
    public int idx;

    public string uid = "";

    public string KR = "";

    public string EN = "";

    public string TH = "";

    public string JP = "";
}
