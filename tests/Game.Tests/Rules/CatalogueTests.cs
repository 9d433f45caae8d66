using Vexaldin.Engine;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Rules;

public sealed class CatalogueTests : IDisposable
{
    private readonly Platform platform = new(new ManualClock(), new PreferenceStore(), seed: 7);
    private readonly GameDataBase db;
    /// <summary>
    /// Builds per path, keyed in order of first build. xUnit makes a new instance of the class for
    /// each test, so the counts start empty every time.
    /// </summary>
    private readonly Dictionary<string, int> builds = new();

    public CatalogueTests()
    {
        // the rule book loads through its scene's platform
        db = new Scene("Rules", platform).Create("Rules").AddComponent<GameDataBase>();
        // weapons 1 to 20, maps 1 to 17, bosses and allies 1 to 54; map 3 has three enemies, map 4 none
        Factory("Weapons/", 20);
        Factory("Maps/", 17);
        Factory("Bosss/", 54);
        Factory("Allys/", 54);
        platform.Resources.RegisterFactory("Enemys/", Build, folder => folder == "Enemys/3"
            ? new[] { "Enemys/3/11", "Enemys/3/12", "Enemys/3/13" }
            : Array.Empty<string>());
    }

    public void Dispose() => platform.Dispose();

    /// <summary>
    /// Parses what follows the prefix as a number and builds only up to count: with "Weapons/" and
    /// 20, "Weapons/12" gives an object and "Weapons/505" gives null. A path that doesn't end in a
    /// number throws.
    /// </summary>
    private void Factory(string prefix, int count)
        => platform.Resources.RegisterFactory(prefix, path => int.Parse(path[prefix.Length..]) <= count ? Build(path) : null);

    /// <summary>
    /// Names the object after the last path segment, so "Enemys/3/12" becomes "12" and tests can
    /// tell templates apart by name.
    /// </summary>
    private SceneObject Build(string path)
    {
        builds[path] = builds.GetValueOrDefault(path) + 1;
        return new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
    }

    [Fact]
    public void AWeaponAskedForTwiceIsLoadedOnceAndComesFromTheCache()
    {
        // Empties the platform's cache so that the rule book's own list is the only thing that can
        // keep the build count at 1.
        platform.Resources.ClearCache();
        var first = db.FindWeapon(12);
        platform.Resources.ClearCache(); // a second load would now build a new object
        var second = db.FindWeapon(12);
        Assert.NotNull(first);
        Assert.Equal("12", first.Name);
        Assert.Same(first, second);
        Assert.Equal(1, builds["Weapons/12"]);
        Assert.Single(db.weapons);
    }

    [Fact]
    public void EachKindLoadsFromItsOwnPath()
    {
        Assert.Equal("5", db.FindMap(5)?.Name);
        Assert.Equal("54", db.FindBoss(54)?.Name);
        Assert.Equal("7", db.FindAllyMonster(7)?.Name);
        // Exact paths in request order: a kind that read another's folder, or loaded more than was
        // asked, would change this list.
        Assert.Equal(new[] { "Maps/5", "Bosss/54", "Allys/7" }, builds.Keys);
        Assert.Single(db.maps);
        Assert.Single(db.bosss);
        Assert.Single(db.allys);
    }

    [Fact]
    public void AMissingTemplateIsCachedAsNothing()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(db.FindWeapon(505));
        }
        // one empty entry and one warning, however often it is asked for
        Assert.Equal(new SceneObject?[] { null }, db.weapons);
        Assert.Single(platform.Log.Recent, l => l.Contains("no template at Weapons/505", StringComparison.Ordinal));
        Assert.Null(db.FindBoss(99));
        Assert.Null(db.FindBoss(99));
        Assert.Equal(new SceneObject?[] { null }, db.bosss);
        // the empty entry does not hide real templates behind it
        Assert.Equal("3", db.FindWeapon(3)?.Name);
    }

    [Fact]
    public void AMapsEnemiesLoadOnFirstUseInListingOrder()
    {
        Assert.False(db.LoadedMapEnemys(3));
        var list = db.GetEnemyListAtMap(3);
        Assert.True(db.LoadedMapEnemys(3));
        Assert.Equal(new[] { "11", "12", "13" }, list.Select(e => e.Name));
        Assert.Same(list, db.GetEnemyListAtMap(3));
        Assert.Equal(1, builds["Enemys/3/12"]);

        Assert.Empty(db.GetEnemyListAtMap(4));
        // A map without enemies still counts as loaded, so an empty list is not mistaken for one
        // never fetched.
        Assert.True(db.LoadedMapEnemys(4));
    }

    [Fact]
    public void RandomEnemiesComeUniformlyFromTheMapsList()
    {
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            var name = db.GetRandomEnemy(3).Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(new[] { "11", "12", "13" }, counts.Keys.Order());
        // Three enemies over 3000 draws average 1000 each with a standard deviation near 26, so
        // the bounds sit almost six deviations out and only a real bias fails.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }
}
