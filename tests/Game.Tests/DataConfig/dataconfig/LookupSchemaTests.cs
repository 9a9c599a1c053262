using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

/// <summary>
/// Every lookup of the store, called on an empty store, names a table and a key column that its view declares: a
/// misspelt table or column would otherwise read as "no row" for ever.
/// </summary>
public class LookupSchemaTests
{
    // tables read through a view of another name: the review copy of the levels, the package rows seen as a sequence
    static readonly Dictionary<string, Type> Aliases = new(StringComparer.Ordinal)
    {
        [ResBinData.ioslevelConfig] = typeof(LevelConfig),
        ["dataconfig_scenerestfenbao"] = typeof(Sequence),
    };

    // these read the module without a generic lookup (the base language table, a row count) or are no lookup
    static readonly HashSet<string> ReadDirectly = new() { "GetPtr2ParamMapCount", "GetLanguageArray", "GetLoadingPicCount" };

    // these take a position, not a key: on an empty table any position is out of range and throws after the read
    static readonly HashSet<string> ByPosition = new() { "GetLoadingPicByID" };

    static object? Default(Type t) => t == typeof(string) ? "" : t.IsValueType ? Activator.CreateInstance(t) : null;

    public static TheoryData<string> Lookups()
    {
        var data = new TheoryData<string>();
        foreach (var m in typeof(ResBinData).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                     .Where(m => m.Name.StartsWith("Get", StringComparison.Ordinal) && !m.IsGenericMethod)
                     .Select(m => m.Name + "/" + m.GetParameters().Length).Distinct().OrderBy(n => n, StringComparer.Ordinal))
            data.Add(m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void EveryLookupNamesADeclaredTableAndKeyColumn(string lookup)
    {
        using var kit = new TableKit();
        var (name, arity) = (lookup.Split('/')[0], int.Parse(lookup.Split('/')[1]));
        var asked = new List<(string table, string? key, Type view)>();
        ResBinData.LookupProbe = (t, k, v) => asked.Add((t, k, v));
        try
        {
            foreach (var m in typeof(ResBinData).GetMethods(BindingFlags.Public | BindingFlags.Instance)
                         .Where(m => m.Name == name && m.GetParameters().Length == arity))
                try
                {
                    m.Invoke(ResBinData.Instance, m.GetParameters().Select(p => Default(p.ParameterType)).ToArray());
                }
                catch (TargetInvocationException e) when (ByPosition.Contains(name) && e.InnerException is ArgumentOutOfRangeException) { }
        }
        finally { ResBinData.LookupProbe = null; }

        // a lookup that asks nothing would make this check pass without looking
        if (!ReadDirectly.Contains(name)) Assert.NotEmpty(asked);
        foreach (var (table, key, view) in asked)
        {
            var expected = Aliases.TryGetValue(table, out var alias) && alias == view ? table : "dataconfig_" + view.Name.ToLowerInvariant();
            Assert.True(expected == table, $"{lookup}: table {table} is read through {view.Name}");
            Assert.True(view.GetCustomAttribute<ConfigTableAttribute>() != null, $"{lookup}: {view.Name} is not a table view");
            if (key != null)
                Assert.True(view.GetProperty(key) != null, $"{lookup}: {view.Name} has no key column {key}");
        }
    }
}
