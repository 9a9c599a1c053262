/*
 * Serves avatar code under test with real files from a mounted content folder. Typed loads go
 * through one private loader, which looks for the file first and gives null when it is missing.
 * Part and effect requests instantiate the loaded prefab, and the callback forms run their
 * callback before they return.
 */
using Engine;
using Fixtures;
using NS_Actor;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>
/// The content folder's assets by their asset names (lower case, the file's extension by type); loads complete at
/// once, and each handle given out and each one unloaded is counted.
/// </summary>
public sealed class ContentAssets(ContentFolder cf) : IAvatarAssets
{
    /// <summary>
    /// Starts at 1 because id 0 is the answer for a load that found nothing.
    /// </summary>
    uint _next = 1;
    public readonly List<string> Loaded = new();
    public readonly List<uint> Unloaded = new();

    static string Ext(Type t)
        => t == typeof(Material) ? ".mat"
            : typeof(RuntimeAnimatorController).IsAssignableFrom(t) ? ".controller"
            : t == typeof(AnimationClip) ? ".anim"
            : ".prefab";

    /// <summary>
    /// "Actors/X" asked for as a GameObject becomes "actors/x.prefab".
    /// </summary>
    T? Load<T>(string path) where T : Engine.Object => HasAsset(path, typeof(T)) ? cf.Load<T>(path.ToLowerInvariant() + Ext(typeof(T))) : null;

    public GameObject? GetPartSync(string path) => Load<GameObject>(path) is { } t ? (GameObject)Engine.Object.Instantiate(t) : null;
    public void GetPartAsync(string path, Action<GameObject?> done) => done(GetPartSync(path));
    public void ReturnPart(string path, GameObject? obj) { }
    public void CleanUnusedParts() { }

    public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
    {
        var asset = Load<T>(path);
        uint id = asset == null ? 0 : _next++;
        // The path is recorded as the caller spelled it, before the callback runs, and also when
        // the load failed and the id is 0.
        Loaded.Add(path);
        done(id, asset);
        return id;
    }

    public T? LoadSync<T>(string path) where T : Engine.Object => Load<T>(path);
    public void Unload(uint id) => Unloaded.Add(id);
    public void GetEffectAsync(string path, Action<GameObject?> done) => done(GetPartSync(path));
    public void ReturnEffect(string path, GameObject? obj) { }
    public void CleanUnusedEffects() { }
    public bool HasAsset(string path, Type type) => cf.FullPath(path.ToLowerInvariant() + Ext(type)) is { } f && File.Exists(f);
}
