using System.Text;

namespace Engine;

/// <summary>Resolves an asset reference written in content ("materials/red.mat", "models/hero.glb#Run", "builtin:Cube").</summary>
public interface IAssetResolver
{
    Object? Resolve(string reference, Type type);
}

/// <summary>What an importer gets: the entry's bytes, its format and a resolver for the assets it refers to.</summary>
public sealed class AssetImportContext
{
    public AssetImportContext(string name, string format, byte[] data, IAssetResolver resolver, string label)
    {
        Name = name;
        Format = format;
        Data = data;
        Resolver = resolver;
        Label = label;
    }

    /// <summary>The entry name or file path (with extension).</summary>
    public string Name { get; }

    /// <summary>The file on disk the bytes were read from, when they come from a content folder: only then may an
    /// importer read the files beside it. A package entry has none, whatever its name says.</summary>
    public string? FolderFile { get; init; }

    /// <summary>The asset's name: the file name without its extensions.</summary>
    public string AssetName => AssetTypes.AssetNameOf(Name);

    public string Format { get; }
    public byte[] Data { get; }
    public IAssetResolver Resolver { get; }

    /// <summary>Where the bytes came from, for messages ("package 'x', entry 'y'" or a file path).</summary>
    public string Label { get; }

    public string Text => AssetTypes.DecodeText(Data);

    /// <summary>Resolves a reference, reporting a missing one as a content error.</summary>
    public Object? Require(string reference, Type type)
    {
        var o = Resolver.Resolve(reference, type);
        if (o is null) throw new ContentException($"{Label}: referenced {type.Name} '{reference}' was not found");
        return o;
    }
}

/// <summary>Content that does not fit its format; the message names the file and the place.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Turns an entry into its objects: the main asset first, then any sub-assets (a model's meshes and clips).</summary>
public delegate Object[] AssetImporter(AssetImportContext context);

/// <summary>
/// The one table of asset types shared by the content build and the loader: each type's short name (which is also
/// the manifest suffix), the file extensions that produce it and its importer. Other engine parts (audio, UI)
/// register their own types here.
/// </summary>
public static class AssetTypes
{
    sealed record Info(string ShortName, Type? Type, AssetImporter? Importer);

    static readonly Dictionary<string, Info> s_byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> s_byType = new();
    static readonly Dictionary<string, (string type, string format)> s_byExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetTypes()
    {
        Register("Texture2D", typeof(Texture2D), Importers.Texture, ".png", ".jpg", ".jpeg");
        Register("GameObject", typeof(GameObject), Importers.GameObject, ".prefab", ".glb", ".gltf");
        Register("Material", typeof(Material), Importers.Material, ".mat");
        Register("rac", typeof(RuntimeAnimatorController), Importers.Controller, ".controller");
        Register("AnimatorOverrideController", typeof(AnimatorOverrideController), Importers.OverrideController, ".overridecontroller");
        Register("SpriteAtlas", typeof(SpriteAtlas), Importers.Atlas, ".atlas");
        Register("UIAtlas", typeof(UIAtlas), Importers.UIAtlas, ".uiatlas");
        Register("ShaderVariantCollection", typeof(ShaderVariantCollection), Importers.Shaders, ".shaders");
        Register("SceneAsset", typeof(SceneAsset), Importers.Scene, ".scene");
        Register("TextAsset", typeof(TextAsset), Importers.Text, ".txt", ".bytes", ".lua", ".json", ".csv", ".xml", ".tab", ".lvl");
        Register("Font", typeof(Font), Importers.Font, ".ttf", ".otf");
        Register("AssetBundleManifest", typeof(AssetBundleManifest), Importers.Manifest);
        // clips come from models, or from clip files (curves and events)
        Register("AnimationClip", typeof(AnimationClip), ClipFile.Import, ".anim");
        Register("TimelineAsset", typeof(TimelineAsset), TimelineFile.Import, ".playable");
        // sub-asset types: reachable by name, never an entry of their own
        Register("Mesh", typeof(Mesh), null);
        Register("Sprite", typeof(Sprite), null);
        Register("Shader", typeof(Shader), null);
        Register("AudioClip", typeof(AudioClip), Importers.Audio, ".wav", ".ogg");
    }

    /// <summary>Adds or replaces a type. A null importer makes a type that only comes as a sub-asset (or is loaded elsewhere).</summary>
    public static void Register(string shortName, Type? type, AssetImporter? importer, params string[] extensions)
    {
        lock (s_byName)
        {
            s_byName[shortName] = new Info(shortName, type, importer);
            if (type != null) s_byType[type] = shortName;
            foreach (var ext in extensions) s_byExtension[ext] = (shortName, FormatOf(ext));
        }
    }

    static string FormatOf(string ext) => ext.TrimStart('.').ToLowerInvariant() switch
    {
        "jpeg" => "jpg",
        "prefab" or "mat" or "controller" or "overridecontroller" or "atlas" or "uiatlas" or "shaders" or "scene" or "anim" or "playable" => "json",
        "txt" or "bytes" or "lua" or "json" or "csv" or "xml" or "tab" or "lvl" => "text",
        "otf" => "ttf",
        var e => e,
    };

    /// <summary>The short name of a type (the manifest suffix): the table's name, else the type's own name.</summary>
    public static string ShortName(Type type)
    {
        if (type == typeof(AnimatorController)) return "rac";
        lock (s_byName) return s_byType.TryGetValue(type, out var n) ? n : type.Name;
    }

    public static Type? TypeOf(string shortName)
    {
        lock (s_byName) return s_byName.TryGetValue(shortName, out var i) ? i.Type : null;
    }

    internal static AssetImporter? ImporterOf(string shortName)
    {
        lock (s_byName) return s_byName.TryGetValue(shortName, out var i) ? i.Importer : null;
    }

    /// <summary>The entry type and format a content file becomes, by extension; null for files that are not assets.</summary>
    public static (string type, string format)? ForFile(string path)
    {
        var ext = Path.GetExtension(path);
        lock (s_byName) return s_byExtension.TryGetValue(ext, out var r) ? r : null;
    }

    /// <summary>Formats whose entries carry sub-assets of other types.</summary>
    internal static bool HasSubAssets(in PackageEntry e) => e.Format is "glb" or "gltf" || e.Type == "SpriteAtlas";

    /// <summary>"models/Hero.glb" → "Hero".</summary>
    public static string AssetNameOf(string path)
    {
        var file = path.Replace('\\', '/');
        int slash = file.LastIndexOf('/');
        if (slash >= 0) file = file[(slash + 1)..];
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    internal static string DecodeText(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Imports an entry, wrapping any failure into a content error that names it.</summary>
    internal static Object[] Import(string type, AssetImportContext ctx)
    {
        var importer = ImporterOf(type);
        if (importer == null) throw new ContentException($"{ctx.Label}: no importer for asset type '{type}'");
        try
        {
            var objs = importer(ctx);
            foreach (var o in objs)
                if (string.IsNullOrEmpty(o.name)) o.name = ctx.AssetName;
            return objs;
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new ContentException($"{ctx.Label}: {e.Message}", e);
        }
    }
}

/// <summary>Built-in assets content can name: "builtin:Cube" (and the other primitives), "builtin:Default-Material", "builtin:white", "builtin:black", "builtin:Default-Particle" (a soft white disc).</summary>
internal static class Builtins
{
    public const string Prefix = "builtin:";

    public static Object? Resolve(string reference, Type type)
    {
        if (!reference.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var n = reference[Prefix.Length..];
        Object? o = n switch
        {
            "Default-Material" => Material.Default,
            "white" => Texture2D.whiteTexture,
            "black" => Texture2D.blackTexture,
            "Default-Particle" => BlobShadow.Disc(),
            _ when Enum.TryParse<PrimitiveType>(n, out var p) => Primitives.Get(p),
            _ => Shader.Find(n),
        };
        return o != null && type.IsInstanceOfType(o) ? o : null;
    }
}
