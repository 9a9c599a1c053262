/*
 * Builds prefabs from JSON held in in-memory packages and checks the templates, the copies made
 * from them and the errors for bad content. Fighter is a component with fields of many kinds, and
 * its Awake writes to a shared list, so a test can tell whether hooks ran and what was set by
 * then. Load packs the given files together with a material and a sword prefab that the Knight
 * JSON refers to. Loading gives a dormant template outside the scene, and Instantiate turns it
 * into a live object.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

/// <summary>
/// Content gives the value by member name, so renaming a member breaks the JSON that uses it.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// A plain class, not a component: a JSON object in a list fills its public fields by name.
/// </summary>
public sealed class Stat
{
    public string key = "";
    public int value;
}

/// <summary>
/// The field names are the keys used in the JSON, and an unknown key is an error, so a field and
/// its content must be renamed together.
/// </summary>
public sealed class Fighter : MonoBehaviour
{
    /// <summary>
    /// Static and therefore shared between tests, so a test that reads it has to clear it first.
    /// </summary>
    public static readonly List<string> Awakened = new();

    public int level;
    public float speed;
    public Mood mood;
    public Vector3 offset;
    public Color tint;
    public string title = "";
    public List<Stat> stats = new();
    /// <summary>
    /// Set by a ref path to an object within the prefab, whereas skin is set by the path of another
    /// asset.
    /// </summary>
    public Transform? weapon;
    public Fighter? partner;
    public Material? skin;
#pragma warning disable CS0649 // set by content
    /// <summary>
    /// Private, so it shows that the attribute alone makes a field settable from content and
    /// carried into copies.
    /// </summary>
    [SerializeField] int secret;
#pragma warning restore CS0649
    public int Secret => secret;

    /// <summary>
    /// Recording name, level and weapon shows that these were in place before the hook ran.
    /// </summary>
    void Awake() => Awakened.Add($"{name}:{level}:{(weapon ? weapon!.name : "-")}");
}

public class PrefabTests
{
    /// <summary>
    /// Runs before the first test. Without the registration, the name Fighter in the JSON would be
    /// an unknown component type.
    /// </summary>
    static PrefabTests() => ComponentTypes.Register(typeof(Fighter));

    const string Sword = """{ "name": "Sword", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Capsule" } ] }""";

    /// <summary>
    /// The weapon refers to Hand/Sword, which comes from a nested prefab listed further down.
    /// References can therefore be resolved only after the children have been built.
    /// </summary>
    const string Knight = """
        { "name": "Knight", "tag": "Player", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [ { "component": "Fighter", "level": 7, "speed": 1.5, "mood": "Angry", "offset": [0, 1, 0], "tint": "#FF000080",
                            "title": "Sir", "secret": 42, "stats": [ { "key": "hp", "value": 100 } ],
                            "weapon": { "ref": "Hand/Sword" }, "skin": "materials/steel.mat" } ],
          "children": [ { "name": "Hand", "position": [0.5, 0, 0], "children": [ { "prefab": "prefabs/sword.prefab" } ] },
                        { "name": "Shield", "active": false } ] }
        """;

    /// <summary>
    /// A package with the name of a loaded one is refused, so a fresh Guid in the name lets one
    /// test load several.
    /// </summary>
    static AssetBundle Load(params (string path, string text)[] files)
        => AssetBundle.LoadFromMemory(ContentKit.Package("prefabs" + Guid.NewGuid().ToString("N"), w =>
        {
            w.AddFile("materials/steel.mat", """{ "color": [0.5, 0.5, 0.5] }""");
            w.AddFile("prefabs/sword.prefab", Sword);
            foreach (var (p, t) in files) w.AddFile(p, t);
        }))!;

    [Fact]
    public void A_template_sets_fields_nests_prefabs_and_runs_no_hooks()
    {
        using var e = new TestEngine();
        Fighter.Awakened.Clear();
        var b = Load(("prefabs/knight.prefab", Knight));
        var knight = b.LoadAsset<GameObject>("knight")!;
        Assert.Empty(Fighter.Awakened);
        // The template must stay out of scene searches, or game code would find an object that was
        // never spawned.
        Assert.Null(GameObject.Find("Knight"));
        Assert.Equal(("Player", 8), (knight.tag, knight.layer));
        Assert.Equal(new Vector3(1, 2, 3), knight.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), knight.transform.localScale);
        // Compared to three decimals because the angle goes through a quaternion and back.
        Assert.Equal(90f, Rotation.ToEuler(knight.transform.localRotation).Y, 3);
        var f = knight.GetComponent<Fighter>()!;
        Assert.Equal((7, 1.5f, Mood.Angry, "Sir", 42), (f.level, f.speed, f.mood, f.title, f.Secret));
        Assert.Equal(new Vector3(0, 1, 0), f.offset);
        // The last two hex digits are alpha: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), f.tint);
        Assert.Equal("hp", f.stats.Single().key);
        Assert.Equal(100, f.stats.Single().value);
        Assert.Equal("Sword", f.weapon!.name);
        Assert.Same(knight.transform.Find("Hand/Sword"), f.weapon);
        Assert.Same(b.LoadAsset<Material>("steel"), f.skin);
        Assert.Same(Primitives.Get(PrimitiveType.Capsule), knight.transform.Find("Hand/Sword")!.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.False(knight.transform.Find("Shield")!.gameObject.activeSelf);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Instances_are_live_copies_with_references_inside_the_copy()
    {
        using var e = new TestEngine();
        Fighter.Awakened.Clear();
        var knight = Load(("prefabs/knight.prefab", Knight)).LoadAsset<GameObject>("knight")!;
        var copy = Object.Instantiate(knight);
        Assert.Equal("Knight(Clone)", copy.name);
        Assert.True(copy.activeInHierarchy);
        Assert.Same(copy, GameObject.Find("Knight(Clone)"));
        // One entry means Awake ran once, for the copy. It already carries the (Clone) name, level
        // 7 and the weapon, so all three are set before the hook.
        Assert.Equal(new[] { "Knight(Clone):7:Sword" }, Fighter.Awakened);
        var f = copy.GetComponent<Fighter>()!;
        // The reference must point into the copy; left on the template's sword, it would change
        // the template through the copy.
        Assert.Same(copy.transform.Find("Hand/Sword"), f.weapon);
        Assert.Equal(42, f.Secret);
        Assert.False(copy.transform.Find("Shield")!.gameObject.activeSelf);
        // the template is untouched by the copy's life
        Object.Destroy(copy);
        // The step lets the destruction run its course before the template is checked.
        e.Step();
        Assert.True(knight);
    }

    [Fact]
    public void A_nested_instance_can_override_its_components()
    {
        using var e = new TestEngine();
        var b = Load(
            ("prefabs/squire.prefab", """{ "name": "Squire", "components": [ { "component": "Fighter", "level": 1, "title": "Boy" } ] }"""),
            ("prefabs/pair.prefab", """{ "name": "Pair", "children": [ { "name": "A", "prefab": "prefabs/squire.prefab", "position": [1, 0, 0], "components": [ { "component": "Fighter", "level": 5, "partner": { "ref": "B" } } ] }, { "name": "B", "prefab": "prefabs/squire.prefab" } ] }"""));
        var pair = b.LoadAsset<GameObject>("pair")!;
        var a = pair.transform.Find("A")!.GetComponent<Fighter>()!;
        var bf = pair.transform.Find("B")!.GetComponent<Fighter>()!;
        // The override sets level to 5 in place of 1 and leaves the title from the squire prefab
        // as it was.
        Assert.Equal((5, "Boy"), (a.level, a.title));
        Assert.Equal(1, bf.level);
        // The path B is taken from the root Pair, not from A which holds the component, and it may
        // name a sibling listed later.
        Assert.Same(bf, a.partner);
        // The component entry changes the Fighter that came with the nested prefab instead of
        // adding a second one.
        Assert.Single(pair.transform.Find("A")!.GetComponents<Fighter>());
        Assert.Equal(new Vector3(1, 0, 0), pair.transform.Find("A")!.localPosition);
        Assert.Empty(e.Log.Errors);
    }

    /// <summary>
    /// Each row pairs faulty JSON with part of the expected message. The misspelled keys levle and
    /// nmae are deliberate: unknown keys are refused, not skipped. The last row is cut off in the
    /// middle of a value.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "components": [ { "component": "Fighter", "levle": 3 } ] }""", "Fighter has no field 'levle'" },
        { """{ "components": [ { "component": "Fighterz" } ] }""", "unknown component type 'Fighterz'" },
        { """{ "components": [ { "component": "Fighter", "mood": "Sleepy" } ] }""", "'Sleepy' is not a Mood" },
        { """{ "components": [ { "component": "Fighter", "level": "high" } ] }""", "expected a Int32" },
        { """{ "components": [ { "component": "Fighter", "offset": [1, 2] } ] }""", "expected 3 numbers, got 2" },
        { """{ "components": [ { "component": "Fighter", "skin": "materials/none.mat" } ] }""", "referenced Material 'materials/none.mat' was not found" },
        { """{ "components": [ { "component": "Fighter", "weapon": { "ref": "Nope" } } ] }""", "no Transform at 'Nope'" },
        { """{ "children": [ { "prefab": "prefabs/none.prefab" } ] }""", "prefab 'prefabs/none.prefab' was not found" },
        { """{ "nmae": "x" }""", "unknown key 'nmae'" },
        { """{ "name": """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_faults_are_clear_errors_that_name_the_file_and_build_nothing(string json, string message)
    {
        using var e = new TestEngine();
        var b = Load(("prefabs/bad.prefab", json));
        // Counted after the package is opened and before the prefab is loaded, so a difference
        // could come only from the failed build.
        int before = AssetState.Current.TemplateRoot.childCount;
        Assert.Null(b.LoadAsset<GameObject>("bad"));
        Assert.Contains(e.Log.Errors, m => m.Contains("prefabs/bad.prefab") && m.Contains(message));
        Assert.Equal(before, AssetState.Current.TemplateRoot.childCount);
    }

    /// <summary>The JSON parser checks a string's UTF-8 only when the string is read, with an error of its own
    /// kind: a content file that is not UTF-8 is refused as such before it is parsed.</summary>
    [Fact]
    public void A_content_file_that_is_not_utf8_is_a_clear_error()
    {
        using var e = new TestEngine();
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it. 0x28
        // is outside that range, so the text is invalid although its JSON structure is complete.
        byte[] json = [.. "{ \"name\": \"a"u8, 0xC3, 0x28, .. "\" }"u8];
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("bad", w => w.AddFile("prefabs/bad.prefab", json)))!;
        Assert.Null(b.LoadAsset<GameObject>("bad"));
        Assert.Contains(e.Log.Errors, m => m.Contains("prefabs/bad.prefab") && m.Contains("the text is not UTF-8"));
    }

    [Fact]
    public void Prefab_templates_survive_scene_loads()
    {
        using var e = new TestEngine();
        e.Scenes().Add("a", () => { }).Add("b", () => { });
        SceneManager.LoadScene("a");
        // Loaded while scene a is current, so a template that belonged to the scene would be gone
        // once b replaces it.
        var knight = Load(("prefabs/knight.prefab", Knight)).LoadAsset<GameObject>("knight")!;
        SceneManager.LoadScene("b");
        Assert.True(knight);
        Assert.NotNull(Object.Instantiate(knight));
    }
}
