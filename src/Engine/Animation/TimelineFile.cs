/*
 * Turns the JSON of a timeline file into a `TimelineAsset` tree that a `TimelinePlayer` can build
 * its graph from. `Import` parses the document and hands each root track to `ReadTrack`, which
 * fills in clips and markers and then calls itself for child tracks. Each "type" name goes through
 * the `TimelineTypes` tables, which return a new object or null, and null becomes a
 * `ContentException` here. The tables are shared by the whole process, so a game type has to be
 * registered before a file naming it is imported.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The track, clip and marker types a timeline file may name. The engine's own are registered here; the game adds
/// its own at start-up. A name not registered is a content error: no name from a file reaches type lookup.
/// </summary>
public static class TimelineTypes
{
    /// <summary>
    /// Names compare ordinally, so "animationtrack" does not find `AnimationTrack`. Each table is
    /// also the lock that guards it.
    /// </summary>
    static readonly Dictionary<string, Func<TrackAsset>> s_tracks = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<PlayableAsset>> s_clips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<Marker>> s_markers = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of any member, so the engine's types are in the tables before a
    /// game registration or a lookup can happen.
    /// </summary>
    static TimelineTypes()
    {
        RegisterTrack<AnimationTrack>();
        RegisterTrack<ActivationTrack>();
        RegisterTrack<GroupTrack>();
        RegisterClip<AnimationPlayableAsset>();
        RegisterClip<ActivationPlayableAsset>();
    }

    public static void RegisterTrack<T>() where T : TrackAsset, new()
    {
        // The key is the bare type name without its namespace: registering a second type of the
        // same name replaces the first.
        lock (s_tracks) s_tracks[typeof(T).Name] = static () => new T();
    }

    public static void RegisterClip<T>() where T : PlayableAsset, new()
    {
        lock (s_clips) s_clips[typeof(T).Name] = static () => new T();
    }

    public static void RegisterMarker<T>() where T : Marker, new()
    {
        lock (s_markers) s_markers[typeof(T).Name] = static () => new T();
    }

    internal static TrackAsset? NewTrack(string name)
    {
        lock (s_tracks) return s_tracks.TryGetValue(name, out var f) ? f() : null;
    }

    internal static PlayableAsset? NewClip(string name)
    {
        lock (s_clips) return s_clips.TryGetValue(name, out var f) ? f() : null;
    }

    internal static Marker? NewMarker(string name)
    {
        lock (s_markers) return s_markers.TryGetValue(name, out var f) ? f() : null;
    }
}

/// <summary>
/// Reads timeline files (".playable", JSON):
/// <code>
/// { "tracks": [ { "type": "GroupTrack", "name": "Heroes", "mute": false,
///     "children": [ { "type": "AnimationTrack", "name": "Hero",
///                     "clips": [ { "start": 0, "duration": 4, "asset": { "type": "AnimationPlayableAsset", "clip": "anim/bow.anim" } } ],
///                     "markers": [ { "type": "SomeMarker", "time": 1.5 } ] } ] } ] }
/// </code>
/// Any other member of a track, clip asset or marker sets the field of that name on the registered type.
/// </summary>
internal static class TimelineFile
{
    /// <summary>
    /// The members `ReadTrack` handles itself, handed to `SetMembers` apart from those that name
    /// fields. "mute" is listed because the field it fills is called `muted`.
    /// </summary>
    static readonly string[] s_trackKeys = { "type", "name", "mute", "children", "clips", "markers" };
    static readonly string[] s_typeKey = { "type" };

    public static Object[] Import(AssetImportContext ctx)
    {
        // The elements read below are views into this document, so everything must be converted
        // into objects before it is disposed on return.
        using var doc = Importers.Parse(ctx);
        var j = doc.RootElement;
        if (j.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Label}: a timeline file must be a JSON object");
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        var asset = new TimelineAsset { name = ctx.AssetName };
        if (j.TryGetProperty("tracks", out var tracks))
        {
            int i = 0;
            foreach (var t in Importers.Items(v, tracks, "tracks")) asset.tracks.Add(ReadTrack(v, t, $"tracks[{i++}]"));
        }
        return new Object[] { asset };
    }

    static string TypeName(JsonElement e, string where, string label)
    {
        // The kind is tested first because `TryGetProperty` throws on an element that is not an
        // object.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var tv) || tv.ValueKind != JsonValueKind.String)
            throw new ContentException($"{label}: {where}: needs a \"type\" name");
        return tv.GetString()!;
    }

    static TrackAsset ReadTrack(ContentValues v, JsonElement t, string where)
    {
        var typeName = TypeName(t, where, v.Label);
        var track = TimelineTypes.NewTrack(typeName) ?? throw new ContentException($"{v.Label}: {where}: unknown track type '{typeName}'");
        // A JSON null becomes "", so `name` stays non-null for the path matching in `FindTrack`.
        if (t.TryGetProperty("name", out var n)) track.name = (string?)v.Convert(n, typeof(string), where + ".name") ?? "";
        if (t.TryGetProperty("mute", out var m)) track.muted = (bool)v.Convert(m, typeof(bool), where + ".mute")!;
        v.SetMembers(track, t, where, s_trackKeys);
        if (t.TryGetProperty("clips", out var clips))
        {
            int i = 0;
            foreach (var c in Importers.Items(v, clips, where + ".clips"))
            {
                string w = $"{where}.clips[{i++}]";
                v.Members(c, w);
                // An empty clip `{}` covers [0, 1): start 0, duration 1, no asset.
                var clip = new TimelineClip
                {
                    start = c.TryGetProperty("start", out var s) ? (double)v.Convert(s, typeof(double), w + ".start")! : 0d,
                    duration = c.TryGetProperty("duration", out var d) ? (double)v.Convert(d, typeof(double), w + ".duration")! : 1d,
                    displayName = c.TryGetProperty("name", out var dn) ? (string?)v.Convert(dn, typeof(string), w + ".name") ?? "" : "",
                };
                // NaN fails every comparison, so the finite tests are needed beside the range
                // tests. A zero duration would leave [start, end) empty, and `ClipWeight` would
                // never rise above 0.
                if (!double.IsFinite(clip.start) || !double.IsFinite(clip.duration) || clip.duration <= 0d || clip.start < 0d) throw new ContentException($"{v.Label}: {w}: a clip needs a start of 0 or more and a positive duration");
                // A clip without an asset stays null here: the player gives it no playable, yet
                // its end still counts towards the timeline's duration.
                if (c.TryGetProperty("asset", out var a))
                {
                    var an = TypeName(a, w + ".asset", v.Label);
                    var pa = TimelineTypes.NewClip(an) ?? throw new ContentException($"{v.Label}: {w}: unknown clip type '{an}'");
                    v.SetMembers(pa, a, w + ".asset", s_typeKey);
                    clip.asset = pa;
                }
                // File order is kept and sets the mixer's input index; between equally weighted
                // clips, the animation mixer samples the first.
                track.clips.Add(clip);
            }
        }
        if (t.TryGetProperty("markers", out var markers))
        {
            int i = 0;
            foreach (var mk in Importers.Items(v, markers, where + ".markers"))
            {
                string w = $"{where}.markers[{i++}]";
                var mn = TypeName(mk, w, v.Label);
                var marker = TimelineTypes.NewMarker(mn) ?? throw new ContentException($"{v.Label}: {w}: unknown marker type '{mn}'");
                v.SetMembers(marker, mk, w, s_typeKey);
                // Markers are not sorted by time: those passed in one step are sent in file order.
                track.markers.Add(marker);
            }
        }
        if (t.TryGetProperty("children", out var children))
        {
            int i = 0;
            // The path grows with each level, as in `tracks[0].children[2].clips[1]`, so an error
            // points to its exact place.
            foreach (var c in Importers.Items(v, children, where + ".children")) track.childTracks.Add(ReadTrack(v, c, $"{where}.children[{i++}]"));
        }
        return track;
    }
}
