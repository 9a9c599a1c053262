/*
 * Builds one AnimationClip from a JSON clip file. Import first copies the clip named by "source",
 * if there is one, then applies the file's other keys in the order they are written, passing each
 * curve to ReadCurve. An explicit length is set only after that loop, and every event is then
 * checked against the final length. Unknown keys and bad values raise a ContentException that
 * names the asset, and the half-built clip is destroyed before the exception leaves.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads clip files (".anim", JSON): a clip's curves written out by hand or taken from a model's clip, with the
/// events that models cannot carry.
/// <code>
/// { "source": "models/hero.glb#Run", "wrapMode": "Loop", "length": 1.0,
///   "curves": [ { "path": "Hips", "property": "localPosition", "interpolation": "Linear",
///                 "keys": [ [0, 0, 1, 0], [1, 0, 1.1, 0] ] } ],
///   "events": [ { "time": 0.5, "functionName": "TakeFootstep", "intParameter": 1 } ] }
/// </code>
/// A key is a time then the values: x y z for "localPosition", "localScale" and "localEulerAngles" (degrees, turned
/// into rotations), x y z w for "localRotation". "source" starts from a copy of another clip's curves, length and
/// wrap mode; the file's own curves replace the source's for the same path and property.
/// </summary>
internal static class ClipFile
{
    public static Object[] Import(AssetImportContext ctx)
    {
        using var doc = Importers.Parse(ctx);
        var j = doc.RootElement;
        if (j.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Label}: a clip file must be a JSON object");
        var v = new ContentValues(ctx.Resolver, ctx.Label);
        var clip = new AnimationClip { name = ctx.AssetName };
        try
        {
            // Read ahead of the loop so that the file's own keys override the copy even when
            // "source" is written last. The loop therefore skips this key.
            if (j.TryGetProperty("source", out var src))
            {
                var from = (AnimationClip?)v.Convert(src, typeof(AnimationClip), "source");
                if (from is not null)
                {
                    // Builds new curve objects instead of adding the source's own, so replacing a
                    // curve here leaves the source clip's list alone.
                    foreach (var c in from.curves) clip.AddCurve(new TransformCurve(c.path, c.property, c.components.Select(x => new AnimationCurve(x.keys)).ToArray()));
                    clip.length = from.length;
                    clip.wrapMode = from.wrapMode;
                    clip.frameRate = from.frameRate;
                    clip.events = from.events;
                }
            }
            // Stays null when the file gives no length; the clip then keeps the length it has
            // after the source and curves are applied. Zero is a valid explicit value, so it
            // cannot serve as the "not given" mark.
            float? length = null;
            foreach (var p in j.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "source":
                        break;
                    case "wrapMode":
                        clip.wrapMode = (WrapMode)v.Convert(p.Value, typeof(WrapMode), "wrapMode")!;
                        break;
                    case "length":
                        length = (float)v.Convert(p.Value, typeof(float), "length")!;
                        // Written as a negated test so that NaN is rejected too, since a plain
                        // "length < 0" would let it through.
                        if (!(length >= 0f)) throw new ContentException($"{ctx.Label}: length must not be negative");
                        break;
                    case "frameRate":
                        clip.frameRate = (float)v.Convert(p.Value, typeof(float), "frameRate")!;
                        break;
                    case "legacy":
                        clip.legacy = (bool)v.Convert(p.Value, typeof(bool), "legacy")!;
                        break;
                    case "curves":
                        int i = 0;
                        foreach (var c in Importers.Items(v, p.Value, "curves")) ReadCurve(ctx, v, clip, c, $"curves[{i++}]");
                        break;
                    case "events":
                        var events = (List<AnimationEvent>)v.Convert(p.Value, typeof(List<AnimationEvent>), "events")!;
                        foreach (var e in events)
                            if (string.IsNullOrEmpty(e.functionName)) throw new ContentException($"{ctx.Label}: events: an event needs a functionName");
                        // Appends to the events copied from the source, unlike curves, which
                        // replace their counterparts.
                        clip.events = clip.EventsRaw.Concat(events).ToArray();
                        break;
                    default:
                        throw new ContentException($"{ctx.Label}: unknown clip key '{p.Name}'");
                }
            }
            if (length is { } l) clip.length = l;
            // Covers inherited events as well, and must follow the length assignment. A source
            // event at 1.5 s fails if this file shortens the clip to 1 s, while events exactly at
            // 0 or at the end pass.
            foreach (var e in clip.EventsRaw)
                if (e.time < 0f || e.time > clip.length)
                    throw new ContentException($"{ctx.Label}: event '{e.functionName}' at {e.time} s lies outside the clip's {clip.length} s");
        }
        catch (Exception e) when (e is not ContentException)
        {
            // Other failures are wrapped so that the message names the asset, with the first
            // exception kept as the inner one. The clip is destroyed because no caller will
            // receive it.
            Object.DestroyImmediate(clip);
            throw new ContentException($"{ctx.Label}: {e.Message}", e);
        }
        catch
        {
            // Reached only by a ContentException, which is rethrown unchanged after the same
            // cleanup.
            Object.DestroyImmediate(clip);
            throw;
        }
        return new Object[] { clip };
    }

    /// <summary>
    /// Checks one curve entry completely before touching the clip, then swaps it in. The where
    /// text, such as "curves[2]", locates the entry in error messages.
    /// </summary>
    static void ReadCurve(AssetImportContext ctx, ContentValues v, AnimationClip clip, JsonElement c, string where)
    {
        v.Members(c, where);
        // A missing or null path becomes the empty string and is accepted. A missing property
        // becomes empty too, but the switch below then rejects it.
        string path = c.TryGetProperty("path", out var pv) ? (string?)v.Convert(pv, typeof(string), $"{where}.path") ?? "" : "";
        string prop = c.TryGetProperty("property", out var pr) ? (string?)v.Convert(pr, typeof(string), $"{where}.property") ?? "" : "";
        var interp = c.TryGetProperty("interpolation", out var iv) ? (CurveInterpolation)v.Convert(iv, typeof(CurveInterpolation), $"{where}.interpolation")! : CurveInterpolation.Linear;
        foreach (var p in c.EnumerateObject())
            if (p.Name is not ("path" or "property" or "interpolation" or "keys")) throw new ContentException($"{ctx.Label}: {where}: unknown curve key '{p.Name}'");
        (TransformProperty kind, int n, bool euler) = prop switch
        {
            "localPosition" => (TransformProperty.LocalPosition, 3, false),
            "localScale" => (TransformProperty.LocalScale, 3, false),
            "localRotation" => (TransformProperty.LocalRotation, 4, false),
            "localEulerAngles" => (TransformProperty.LocalRotation, 3, true),
            _ => throw new ContentException($"{ctx.Label}: {where}: unknown property '{prop}'"),
        };
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array) throw new ContentException($"{ctx.Label}: {where}: a curve needs keys");
        var times = new List<float>();
        var values = new List<Vector4>();
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            // One time plus n components: 4 numbers for a position, scale or Euler key, 5 for
            // localRotation. The time is f[0], so components start at f[1].
            var f = v.Floats(key, n + 1, n + 1, $"{where}.keys[{k++}]");
            times.Add(f[0]);
            if (euler)
            {
                // Angles become a quaternion key by key, so whole turns are lost: 0 and 360
                // degrees give the same orientation. A full spin needs keys in between.
                var q = Rotation.Euler(f[1], f[2], f[3]);
                values.Add(new Vector4(q.X, q.Y, q.Z, q.W));
            }
            else values.Add(new Vector4(f[1], f[2], f[3], n == 4 ? f[4] : 0f));
        }
        // Equal neighbouring times are allowed, so 0, 1, 1 passes while 0, 1, 0.5 fails.
        for (int i = 1; i < times.Count; i++)
            if (times[i] < times[i - 1]) throw new ContentException($"{ctx.Label}: {where}: key times must not decrease");
        // Scales handwritten quaternions to unit length, so [0, 0, 0, 2] is stored as [0, 0, 0,
        // 1]. The limit applies to the squared length, so a key of length 1e-6 or less is refused,
        // having no usable direction.
        if (kind == TransformProperty.LocalRotation && !euler)
            for (int i = 0; i < values.Count; i++)
                values[i] = values[i].LengthSquared() > 1e-12f ? Vector4.Normalize(values[i]) : throw new ContentException($"{ctx.Label}: {where}: a rotation key of zero length");
        // Removing first makes the new curve replace one from the source or from earlier in this
        // file. Both localRotation and localEulerAngles map to LocalRotation, so for one path the
        // later of the two wins.
        clip.RemoveCurve(path, kind);
        clip.AddCurve(new TransformCurve(path, kind, times.ToArray(), values.ToArray(), interp));
    }
}
