using Vexaldin.Game.Core;

namespace Vexaldin.Game.Rules;

/// <summary>
/// The rule book: content templates by number, the stage tables, every price and upgrade effect, the stat
/// table and the localization table. It keeps no player state; the formulas are static and pure, the
/// template caches and the localization rows live on the scene's instance.
/// </summary>
public sealed partial class GameDataBase : SimpleStaticMono<GameDataBase>
{
    /// <summary>The localization table's JSON text; when the scene leaves it empty the packaged table is read.</summary>
    public string? localizationsDataText;

    public List<LocalizationsData> localizationsDatas = new();

    public List<SceneObject?> weapons = new();

    public List<SceneObject?> maps = new();

    /// <summary>Each map's enemy templates, by map number.</summary>
    public Dictionary<int, List<SceneObject>> enemys = new();

    public List<SceneObject?> bosss = new();

    public List<SceneObject?> allys = new();
}
