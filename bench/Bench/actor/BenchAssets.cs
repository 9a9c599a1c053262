/*
 * Answers avatar asset requests at once with null, zero or false unless a bench overrides a
 * member. Callbacks run before the asynchronous methods return, so callers see the result first
 * and the id afterwards.
 */
using Engine;
using NS_Actor;

namespace Bench.actor;

/// <summary>Avatar assets that load nothing; each bench hands out what it prepared by overriding one member.</summary>
class BenchAssets : IAvatarAssets
{
    public virtual GameObject? GetPartSync(string path) => null;
    /// <summary>
    /// Goes through the virtual GetPartSync, so one override serves both ways of asking.
    /// </summary>
    public void GetPartAsync(string path, Action<GameObject?> done) => done(GetPartSync(path));
    public void ReturnPart(string path, GameObject? obj) { }
    public void CleanUnusedParts() { }
    public virtual uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
    {
        done(0, null);
        return 0;
    }
    public T? LoadSync<T>(string path) where T : Engine.Object => null;
    public void Unload(uint id) { }
    public void GetEffectAsync(string path, Action<GameObject?> done) => done(null);
    public void ReturnEffect(string path, GameObject? obj) { }
    public void CleanUnusedEffects() { }
    public bool HasAsset(string path, Type type) => false;
}
