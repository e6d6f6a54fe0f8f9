/*
 * Exercises module start-up: the order of the two init passes, singleton registration, and how a
 * bad registry stops everything. Some tests build a ModuleRegistry in code through Registry and
 * bootstrap it directly; others go through Bootstrapper, which finds the registry via
 * Resources.Provider, fed with fixed objects or with JSON files from WriteContent. The recording
 * modules append to the static Calls list, which outlives a single test, so a test that inspects
 * the list clears it first. Dispose removes the folders that WriteContent made, then hands over to
 * the base class.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.CurrencyManagement;
using FrameworkTestSupport;
using TestSupport;

namespace Framework.Tests;

public sealed class ModuleTests : WorldTest
{
    public override void Dispose()
    {
        // A folder that cannot be deleted must not fail the test or keep the base clean-up from
        // running, so IOException is swallowed per folder and the loop goes on to the next.
        foreach (var f in _folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Static because the modules that write to it have no reference to the running test. Entries
    /// from an earlier test stay until someone clears them.
    /// </summary>
    internal static readonly List<string> Calls = new();

    /// <summary>
    /// T is the concrete subclass itself, so typeof(T).Name yields the leaf name: A logs "A.Init"
    /// and then "A.InitSecondPass".
    /// </summary>
    public abstract class Recording<T> : SingletonModule<T> where T : Recording<T>
    {
        public override void Init() => Calls.Add(typeof(T).Name + ".Init");
        public override void InitSecondPass() => Calls.Add(typeof(T).Name + ".InitSecondPass");
    }

    public sealed class A : Recording<A> { }
    public sealed class B : Recording<B> { }
    public sealed class C : Recording<C> { }

    /// <summary>
    /// Its Init reads another singleton, so start-up succeeds only if B has been registered by the
    /// time this module's turn comes.
    /// </summary>
    public sealed class NeedsB : SingletonModule<NeedsB>
    {
        public override void Init() => _ = B.Instance;
    }

    public sealed class CurrencyManager : SingletonModule<CurrencyManager> { }

    public sealed class Multi : MultiInstanceModule<Multi>
    {
        /// <summary>
        /// Counted per object, because two instances of the same type would be indistinguishable in
        /// a log of type names.
        /// </summary>
        public int inits;
        public override void Init() => inits++;
    }

    /// <summary>
    /// Called without arguments it gives a registry with an empty list, not a null one.
    /// </summary>
    private static ModuleRegistry Registry(params Module[] modules) => new() { modules = modules.ToList() };

    [Fact]
    public void Bootstrap_runs_first_pass_over_all_modules_then_second_pass_in_list_order()
    {
        Calls.Clear();
        Registry(new A(), new B(), new C()).Bootstrap();
        // The passes are not interleaved: all three Init calls finish before the first
        // InitSecondPass, so a second pass can rely on the first pass of modules listed after it.
        Assert.Equal(new[] { "A.Init", "B.Init", "C.Init", "A.InitSecondPass", "B.InitSecondPass", "C.InitSecondPass" }, Calls);
        Assert.IsType<A>(A.Instance);
    }

    [Fact]
    public void Singleton_messages_are_exact()
    {
        Assert.Equal("CurrencyManager", CurrencyManager.FormattedTypeName);
        // Whole sentences are compared, so any rewording of the framework's messages has to be
        // repeated here and in the tests below that expect the same text.
        Assert.Equal("No instances of CurrencyManager is registered! Make sure you have an instance registered on the ModuleRegistry.",
            CurrencyManager.NoInstanceExceptionMessage);
        Assert.Equal("An instance of CurrencyManager was already registered! Make sure you have only one of it registered on the ModuleRegistry.",
            CurrencyManager.MultipleInstanceExceptionMessage);
        Assert.Equal("No instances of CurrencyManager is registered! Make sure you have an instance registered on the ModuleRegistry. If you do, you can use the toolbox on the module to resolve that module only in editor-time. You can also use the toolbox of the ModuleRegistry and resolve all the modules registered on it in editor-time.",
            CurrencyManager.EditorNoInstanceExceptionMessage);
        Assert.Equal("CurrencyManager: Returning the already-resolved instance in the Editor. Be aware that this may have unintended side-effects.",
            CurrencyManager.EditorUsageWarningMessage);
        Assert.Equal("Multi", Multi.FormattedTypeName);
    }

    [Fact]
    public void Empty_registry_starts_and_instance_access_then_raises_no_instance()
    {
        // Bootstrapping nothing is legal; the error surfaces only when a module is asked for its
        // Instance.
        Registry().Bootstrap();
        var ex = Assert.Throws<BriskoCommonException>(() => CurrencyManager.Instance);
        Assert.Equal(CurrencyManager.NoInstanceExceptionMessage, ex.Message);
    }

    [Fact]
    public void Same_module_listed_twice_fails_on_second_entry_and_stops_start_up()
    {
        Calls.Clear();
        var cm = new CurrencyManager();
        var ex = Assert.Throws<BriskoCommonException>(() => Registry(cm, cm, new A()).Bootstrap());
        Assert.Equal("An instance of CurrencyManager was already registered! Make sure you have only one of it registered on the ModuleRegistry.", ex.Message);
        Assert.Empty(Calls); // A after it and the second pass never ran
        // The failed start-up is not rolled back: the first entry stays registered after the
        // second one is refused.
        Assert.Same(cm, CurrencyManager.Instance);
    }

    [Fact]
    public void Init_reaching_a_later_module_fails_and_moving_it_earlier_fixes_start_up()
    {
        // B is in the list but comes second. Registration therefore happens module by module along
        // with Init, not for the whole list up front, and list order has to follow dependencies.
        var ex = Assert.Throws<BriskoCommonException>(() => Registry(new NeedsB(), new B()).Bootstrap());
        Assert.Equal(B.NoInstanceExceptionMessage, ex.Message);

        // Two start-ups share this test, so whatever the failed one registered must be gone before
        // the same types are bootstrapped again.
        ResetAll();
        Registry(new B(), new NeedsB()).Bootstrap();
        Assert.NotNull(NeedsB.Instance);
    }

    [Fact]
    public void Empty_entry_is_refused_before_any_module_starts()
    {
        Calls.Clear();
        // Position 1 in the message is the zero-based index of the null. The valid A before it
        // must stay unregistered, which requires the list to be checked in full before the first
        // module is touched.
        var registry = new ModuleRegistry { modules = { new A(), null! } };
        var ex = Assert.Throws<BriskoCommonException>(registry.Bootstrap);
        Assert.Equal("ModuleRegistry: the module at position 1 is empty! Remove the empty entry or assign a module to it.", ex.Message);
        Assert.Empty(Calls);
        Assert.False(A.IsRegistered);
    }

    [Fact]
    public void Multi_instance_modules_do_not_register_and_each_inits()
    {
        var m1 = new Multi();
        var m2 = new Multi();
        Registry(m1, m2).Bootstrap();
        // Two objects of one type would trip the duplicate check if they were singletons; here
        // both start, and each runs Init once.
        Assert.Equal((1, 1), (m1.inits, m2.inits));
    }

    [Fact]
    public void GetModules_returns_the_earliest_match_or_null()
    {
        var first = new Multi();
        var registry = Registry(new A(), first, new Multi());
        // The lookup reads the list itself, so it works on a registry that was not bootstrapped.
        // Despite the plural name it returns one module, here the entry at index 1 and not the
        // later Multi.
        Assert.Same(first, registry.GetModules<Multi>());
        Assert.Null(registry.GetModules<B>());
    }

    [Fact]
    public void Bootstrapper_loads_the_single_registry_resource()
    {
        Calls.Clear();
        Resources.Provider = new FixedResources().With("ModuleRegistry", Registry(new A(), new B()));
        Bootstrapper.Bootstrap();
        // Two modules times two passes gives four entries.
        Assert.Equal(4, Calls.Count);
        // The test registers no asset types itself, yet the framework's own type name has to
        // resolve once start-up is done.
        Assert.True(AssetTypes.TryResolve("EventBusConfigModule", out _));
        Assert.IsType<A>(ModuleRegistry.LoadModule<A>());
    }

    [Theory]
    [InlineData(0, "No instances of ModuleRegistry found! Make sure an instance exists under the root of a Resources folder.")]
    [InlineData(2, "Multiple instances of ModuleRegistry found! Make sure there is only one instance under the roots of all Resources folders combined.")]
    public void Bootstrapper_refuses_missing_or_duplicate_registry(int count, string message)
    {
        Calls.Clear();
        // A count of 0 produces an empty array and 2 produces two distinct registries; both must
        // be refused before any module's Init runs.
        var found = Enumerable.Range(0, count).Select(_ => (object)Registry(new A())).ToArray();
        Resources.Provider = new FixedResources().With("ModuleRegistry", found);
        var ex = Assert.Throws<BriskoCommonException>(Bootstrapper.Bootstrap);
        Assert.Equal(message, ex.Message);
        Assert.Empty(Calls);
    }

    [Fact]
    public void LoadSingleResource_returns_the_one_match_without_logging()
    {
        using var log = Log.Capture();
        var preset = new StartupConfigurationPreset();
        // The plain object shares the path but has the wrong type. It must be filtered out before
        // matches are counted, or this would be reported as a duplicate.
        Resources.Provider = new FixedResources().With("P", preset, new object());
        Assert.Same(preset, Utils.LoadSingleResource<StartupConfigurationPreset>("P"));
        Assert.Empty(log.Entries);
        var ex = Assert.Throws<BriskoCommonException>(() => Utils.LoadSingleResource<StartupConfigurationPreset>("Q"));
        Assert.Equal("No instances of StartupConfigurationPreset found! Make sure an instance exists under the root of a Resources folder.", ex.Message);
    }

    /// <summary>Stands for a module whose settings hold maps and lists of nested values.</summary>
    public sealed class NestedSettingsModule : SingletonModule<NestedSettingsModule>
    {
        public sealed class Wave
        {
            public string name = "";
            public List<int> counts = new();
        }

        public Dictionary<string, List<Wave>> wavesByTrack = new();
        /// <summary>
        /// The map key is an enum, so the JSON property names "Gold" and "Diamond" have to be
        /// converted to CurrencyType values.
        /// </summary>
        public List<Dictionary<CurrencyType, float>> prices = new();
        public List<List<int>> grid = new();
    }

    private string WriteContent(params (string path, string json)[] files)
    {
        // The trailing content/Resources part matters: the expected loader errors name files as
        // "content/Resources/ModuleRegistry.json". The Guid keeps runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "pm-modules-" + Guid.NewGuid().ToString("N"), "content", "Resources");
        foreach (var (path, json) in files)
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, path + ".json"), json);
        }
        // Two steps up from <temp>/pm-modules-<guid>/content/Resources is pm-modules-<guid>, so
        // Dispose removes the whole tree, not just the innermost folder.
        _folders.Add(Path.GetDirectoryName(Path.GetDirectoryName(root))!);
        return root;
    }

    /// <summary>
    /// xUnit creates a new class instance for each test case, so this holds only the folders of the
    /// current one.
    /// </summary>
    private readonly List<string> _folders = new();

    [Fact]
    public void A_module_asset_reads_nested_maps_and_lists()
    {
        FrameworkAssetTypes.RegisterAll();
        AssetTypes.Register<NestedSettingsModule>();
        Resources.Provider = new JsonResourceProvider(WriteContent(
            ("ModuleRegistry", """{"$type": "ModuleRegistry", "modules": ["@Nested"]}"""),
            ("Nested", """
            {
              "$type": "NestedSettingsModule",
              "wavesByTrack": {"left": [{"name": "a", "counts": [1, 2]}, {"name": "b", "counts": []}], "right": []},
              "prices": [{"Gold": 5}, {"Gold": 1, "Diamond": 2.5}],
              "grid": [[1, 2], [], [3]]
            }
            """)));
        Bootstrapper.Bootstrap();

        var m = NestedSettingsModule.Instance;
        Assert.Equal(new[] { "a", "b" }, m.wavesByTrack["left"].Select(static w => w.name));
        Assert.Equal(new[] { 1, 2 }, m.wavesByTrack["left"][0].counts);
        Assert.Empty(m.wavesByTrack["right"]);
        Assert.Equal(2.5f, m.prices[1][CurrencyType.Diamond]);
        // The sizes 2, 0, 1 show that the empty inner list keeps its place instead of being
        // dropped.
        Assert.Equal(new[] { 2, 0, 1 }, m.grid.Select(static r => r.Count));
    }

    /// <summary>Registered as an asset type, but not a module.</summary>
    public sealed class NotAModule { }

    /// <summary>
    /// Three ways to put a wrong type in the list: a real .NET type that was not registered, a
    /// registered type written inline, and a registered type reached by reference. The first two
    /// errors point at the entry's $type, the third at the entry itself.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "ModuleRegistry", "modules": [{"$type": "System.IO.FileInfo"}]}""",
        "$.modules[0].$type: unknown type \"System.IO.FileInfo\" (not a registered asset type)")]
    [InlineData("""{"$type": "ModuleRegistry", "modules": [{"$type": "NotAModule"}]}""",
        "$.modules[0].$type: a NotAModule cannot stand where Module is expected")]
    [InlineData("""{"$type": "ModuleRegistry", "modules": ["@Other"]}""",
        "$.modules[0]: \"@Other\" is a NotAModule, not a Module")]
    public void Registry_entries_resolve_only_to_registered_module_types(string registry, string expected)
    {
        Calls.Clear();
        FrameworkAssetTypes.RegisterAll();
        AssetTypes.Register<NotAModule>();
        Resources.Provider = new JsonResourceProvider(WriteContent(
            ("ModuleRegistry", registry), ("Other", """{"$type": "NotAModule"}""")));
        var ex = Assert.Throws<ContentException>(Bootstrapper.Bootstrap);
        Assert.Equal("content/Resources/ModuleRegistry.json: " + expected, ex.Message);
        Assert.False(EventBusConfigModule.IsRegistered);
    }
}
