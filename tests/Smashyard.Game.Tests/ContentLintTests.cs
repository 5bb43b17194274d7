/*
 * Compares the game's tables of scenes, trucks, prices, modes and tags with each other and with
 * what the running game builds. Each check is a static function that takes its tables as arguments
 * and returns a list of problem texts, where an empty list means agreement. The tests feed these
 * functions real data, read from the catalogue, from a started menu or from loaded scenes. The
 * last test feeds them altered copies and expects problems, so a check that can no longer fail is
 * noticed.
 */
using System.Reflection;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>
/// The game's tables agree with each other and with what the scenes build: a broken reference fails here,
/// not in play. Each check is a function of its tables, so the last test can show it catches a broken copy.
/// </summary>
public class ContentLintTests
{
    /// <summary>The scene names <see cref="Constant"/> holds (its "...Screen" fields).</summary>
    private static IEnumerable<string> ConstantSceneNames() =>
        typeof(Constant).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Screen", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>
    /// Works in one direction only: a name without a registration is a problem, while a registered
    /// scene that no constant names is not. The comparison is case-sensitive.
    /// </summary>
    private static List<string> UnregisteredScenes(IEnumerable<string> names, IEnumerable<string> registered)
    {
        var known = registered.ToHashSet();
        return names.Where(n => !known.Contains(n)).Select(n => $"scene '{n}' is not registered").ToList();
    }

    /// <summary>Truck models, player templates, opponent templates and garage entries, counted and numbered alike.</summary>
    private static List<string> TruckMismatches(int catalogue, IReadOnlyList<int> modelNumbers, IEnumerable<string> templates, int garageEntries, int garageStats)
    {
        var problems = new List<string>();
        var names = templates.ToHashSet();
        if (modelNumbers.Count != catalogue) problems.Add($"{modelNumbers.Count} models for {catalogue} trucks");
        // A model's number must equal its index. With three models numbered 2, 1, 0 the count is
        // right, yet the first and last are reported.
        for (int i = 0; i < modelNumbers.Count; i++)
            if (modelNumbers[i] != i) problems.Add($"model {i} calls itself truck {modelNumbers[i]}");
        // The counts by prefix find templates beyond the catalogue, and the loop below finds
        // missing ones. Both are needed: an extra template in place of a missing one leaves the
        // count right.
        int players = names.Count(n => n.StartsWith("PlayerTruck", StringComparison.Ordinal));
        int enemies = names.Count(n => n.StartsWith("EnemyTruck", StringComparison.Ordinal));
        if (players != catalogue) problems.Add($"{players} player templates for {catalogue} trucks");
        if (enemies != catalogue) problems.Add($"{enemies} opponent templates for {catalogue} trucks");
        for (int i = 0; i < catalogue; i++)
        {
            if (!names.Contains(ArenaScenes.PlayerTemplateName(i))) problems.Add($"no player template for truck {i}");
            if (!names.Contains(ArenaScenes.EnemyTemplateName(i))) problems.Add($"no opponent template for truck {i}");
        }
        if (garageEntries != catalogue) problems.Add($"{garageEntries} trucks in the garage for {catalogue} trucks");
        if (garageStats != catalogue) problems.Add($"{garageStats} statistics cards in the garage for {catalogue} trucks");
        return problems;
    }

    /// <summary>Every truck above 0 can be bought: a price and its own lock key.</summary>
    private static List<string> UnsellableTrucks(IReadOnlyList<(int Number, int Price, string LockKey)> trucks)
    {
        var problems = new List<string>();
        // Truck 0 is left out here and in the search for shared keys, so it may lack a price and a
        // lock key.
        foreach (var (n, price, key) in trucks.Where(t => t.Number > 0))
        {
            if (price <= 0) problems.Add($"truck {n} has no price");
            if (string.IsNullOrEmpty(key)) problems.Add($"truck {n} has no lock key");
        }
        // Empty keys are skipped because the loop above has already reported them. Each shared key
        // gives one problem that lists all trucks using it.
        foreach (var dup in trucks.Where(t => t.Number > 0 && t.LockKey.Length > 0).GroupBy(t => t.LockKey).Where(g => g.Count() > 1))
            problems.Add($"trucks {string.Join(", ", dup.Select(t => t.Number))} share lock key '{dup.Key}'");
        return problems;
    }

    /// <summary>Every mode has its card and the panel the card opens in the main menu, and a registered scene.</summary>
    private static List<string> ModesWithoutScreens(IEnumerable<GameMode> modes, Func<string, bool> exists, IEnumerable<string> scenes)
    {
        // The lookup comes in as a function, so the same check runs against the live menu and
        // against a plain set of names in the last test.
        var registered = scenes.ToHashSet();
        var problems = new List<string>();
        foreach (var m in modes)
        {
            if (!exists(m.CardName)) problems.Add($"{m.Kind} has no card '{m.CardName}'");
            if (!exists(m.PanelName)) problems.Add($"{m.Kind} has no panel '{m.PanelName}'");
            if (!registered.Contains(m.Scene)) problems.Add($"{m.Kind} plays unregistered scene '{m.Scene}'");
            // The level count matters only for a mode with a LevelKey; a mode without one may have
            // zero levels.
            if (m.LevelKey is not null && m.LevelCount <= 0) problems.Add($"{m.Kind} counts levels but has none");
        }
        return problems;
    }

    /// <summary>
    /// Reduces the catalogue to the three values the sales check reads, so a test can append an
    /// invented truck as a simple tuple.
    /// </summary>
    private static (int Number, int Price, string LockKey)[] SalesTable() =>
        TruckCatalog.All.Select(t => (t.Number, t.Price, t.LockKey)).ToArray();

    [Fact]
    public void EverySceneConstantNamesIsRegistered()
    {
        using var g = new TestGame();
        var names = ConstantSceneNames().ToArray();
        // Guards the reflection: if it found no names at all, the check below would have nothing
        // to compare and would pass.
        Assert.Contains(Constant.LoadingScreen, names);
        Assert.Empty(UnregisteredScenes(names, g.Context.Scenes.Names));
    }

    [Fact]
    public void TruckModelsTemplatesAndTheGarageAgreeWithTheCatalogue()
    {
        using var g = MenuHarness.StartMenu();
        // Each model is really built and asked for its number, so this tests the builders and not
        // just the catalogue's own numbering.
        var models = g.Do(() => Enumerable.Range(0, TruckCatalog.Count).Select(i => TruckCatalog.All[i].BuildModel().Number).ToArray());
        // The search includes inactive objects, so it works while the garage is not on show. The
        // number of direct children is taken as the number of trucks, so any other child added to
        // CarContainer or Stats would break this test.
        int garage = g.Do(() => g.Context.Objects.FindByNameIncludingInactive("CarContainer")!.transform.childCount);
        int stats = g.Do(() => g.Context.Objects.FindByNameIncludingInactive("Stats")!.transform.childCount);
        Assert.Empty(TruckMismatches(TruckCatalog.Count, models, g.Context.Templates.Names, garage, stats));
    }

    [Fact]
    public void EveryTruckAboveZeroHasAPriceAndALockKey() => Assert.Empty(UnsellableTrucks(SalesTable()));

    [Fact]
    public void EveryModeHasACardAPanelAndAScene()
    {
        using var g = MenuHarness.StartMenu();
        Assert.Empty(ModesWithoutScreens(GameModes.All, g.Exists, g.Context.Scenes.Names));
    }

    /// <summary>The tags in use that the tag table does not hold.</summary>
    private static List<string> UnknownTags(IEnumerable<string> used, IReadOnlyList<string> table) =>
        used.Distinct().Where(t => !table.Contains(t)).Select(t => $"tag '{t}' is not in the table").ToList();

    /// <summary>The tags of every object under the active roots, inactive children (later waves, dialogs) included.</summary>
    private static IEnumerable<string> TagsInScene() =>
        EngineObject.FindObjectsOfType<Transform>().SelectMany(t => t.GetComponentsInChildren<Transform>(true)).Select(t => t.gameObject.tag).ToList();

    [Fact]
    public void EveryObjectTheMenuAndTheLevelsBuildCarriesATagOfTheTable()
    {
        using var g = new TestGame();
        g.LoadScene(Constant.HomeScreen);
        // TagsInScene ends in a ToList, so the tags are read inside Do and not later, when
        // UnknownTags goes through them outside it.
        Assert.Empty(UnknownTags(g.Do(TagsInScene), Tags.All));
        foreach (var mode in GameModes.WithLevels)
        {
            // The mode has to be set before its scene is loaded, since the load is what builds the
            // objects whose tags are read.
            g.Do(() => LevelHarness.SetMode(mode.Scene, mode.LevelCount));
            g.LoadScene(mode.Scene);
            Assert.Empty(UnknownTags(g.Do(TagsInScene), Tags.All));
        }
    }

    [Fact]
    public void EachCheckCatchesABrokenCopyOfItsTable()
    {
        using var g = new TestGame();
        var scenes = g.Context.Scenes.Names.ToArray();
        var templates = g.Context.Templates.Names.ToArray();
        int n = TruckCatalog.Count;
        var numbers = Enumerable.Range(0, n).ToArray();

        // The two sides are broken in turn: first a name that no scene has, then a registered
        // scene taken away from under its constant.
        Assert.NotEmpty(UnregisteredScenes(ConstantSceneNames().Append("GamePlay Arctic"), scenes));
        Assert.NotEmpty(UnregisteredScenes(ConstantSceneNames(), scenes.Where(s => s != Constant.RaceModeScreen)));

        // The unchanged tables must give no problem; otherwise the failures expected below could
        // come from the data and not from the change.
        Assert.Empty(TruckMismatches(n, numbers, templates, n, n));
        // Catalogue, models and garage all grow by one together, so only the templates disagree:
        // both counts are one short and truck n has neither template.
        Assert.NotEmpty(TruckMismatches(n + 1, numbers.Append(n).ToArray(), templates, n + 1, n + 1)); // a truck without templates
        Assert.NotEmpty(TruckMismatches(n, numbers, templates.Where(t => t != ArenaScenes.EnemyTemplateName(2)), n, n));
        Assert.NotEmpty(TruckMismatches(n, numbers.Reverse().ToArray(), templates, n, n));
        Assert.NotEmpty(TruckMismatches(n, numbers, templates, n - 1, n));

        var sales = SalesTable();
        Assert.NotEmpty(UnsellableTrucks(sales.Append((n, 0, "CarLock" + n)).ToArray()));
        Assert.NotEmpty(UnsellableTrucks(sales.Append((n, 5000, "")).ToArray()));
        // The key is copied from index 1 because the check ignores truck 0, whose key could be
        // repeated without being reported.
        Assert.NotEmpty(UnsellableTrucks(sales.Append((n, 5000, sales[1].LockKey)).ToArray()));

        var names = new HashSet<string>(GameModes.All.SelectMany(m => new[] { m.CardName, m.PanelName }));
        Assert.Empty(ModesWithoutScreens(GameModes.All, names.Contains, scenes));
        // Each copy of the race mode changes a single property, so only one of the three lookups
        // can fail: card, panel or scene.
        Assert.NotEmpty(ModesWithoutScreens(GameModes.All.Append(GameModes.Race with { CardName = "ArcticCard" }), names.Contains, scenes));
        Assert.NotEmpty(ModesWithoutScreens(GameModes.All.Append(GameModes.Race with { PanelName = "ArcticPanel" }), names.Contains, scenes));
        Assert.NotEmpty(ModesWithoutScreens(GameModes.All.Append(GameModes.Race with { Scene = "GamePlay Arctic" }), names.Contains, scenes));

        Assert.Empty(UnknownTags(Tags.All, Tags.All));
        // The first tag is in the table, as the check must not object to it; the second differs by
        // one missing letter and must be reported.
        Assert.NotEmpty(UnknownTags(new[] { CombatTags.Player, "Plyer" }, Tags.All));
    }
}
