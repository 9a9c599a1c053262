/*
 * Keeps usage records for loaded assets and uses them to load synchronously and to decide when a
 * bundle can close. SyncLoadAssets first asks CheckExitsRef for a record; on a miss, FillVisit
 * stacks the dependency tree, and each name is reused or opened and then recorded by
 * HandleAssetReady. Making a record updates m_bundleInfoMap, and RemoveExplicitRef, DropImplicit
 * and the sweep read it before they call RemoveBundle. Removed records are reset and go back to
 * two pools, so a caller must not hold on to a record after its removal. Uses counted over the
 * whole tree are given back with DecreaseRefRecursively.
 */
using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// The finer model of what is in use: reference records on assets, one asset per bundle named after it.
    /// An explicit record counts and holds its asset; an implicit record only follows it weakly. A bundle closes,
    /// with everything taken out of it, when its last explicit record goes and no implicit record was ever made
    /// for it, or when an implicit record's asset is gone and no explicit record is left.
    /// </summary>
    public partial class ResourceManager
    {
        /// <summary>
        /// Lets the synchronous load and its rollback treat both kinds of record alike; what a
        /// count means is left to the implementation.
        /// </summary>
        public interface IAssetRef
        {
            string? AssetName { get; }
            AssetBundle? Bundle { get; }
            /// <summary>
            /// Null once the asset is freed, even though the record itself may still be in its map.
            /// </summary>
            Engine.Object? Asset { get; }
            void IncreaseRef(int count);
            void DecreaseRef(string parent, bool isRelease);
            void Reset();
        }

        /// <summary>Per bundle: how many explicit records are on it, and whether an implicit one was ever made.</summary>
        public struct BundleInfo
        {
            /// <summary>
            /// Counts records, not uses: one record with m_refCount 5 adds 1 here.
            /// </summary>
            public int ExplicitRefCout;
            /// <summary>
            /// Nothing in this class part sets it back to false; it goes with the whole entry in
            /// RemoveBundle.
            /// </summary>
            public bool ImplicitRefered;
        }

        public class ExplicitRef : IAssetRef
        {
            string? m_name;
            AssetBundle? m_bundle;
            Engine.Object? m_asset;
            ResourceManager? m_resMgr;
            /// <summary>
            /// Starts at 0 in ReInit, so whoever makes the record must also count its first use.
            /// </summary>
            internal int m_refCount;

            public virtual string? AssetName => m_name;
            public virtual AssetBundle? Bundle => m_bundle;
            /// <summary>
            /// The engine's bool test turns a freed asset into a plain null, which is what
            /// RevertInvaildExplicitaAeest looks for.
            /// </summary>
            public virtual Engine.Object? Asset => m_asset ? m_asset : null;
            public int RefCount => m_refCount;

            public void ReInit(string name, AssetBundle? bundle, Engine.Object? asset, ResourceManager mgr)
            {
                m_name = name;
                m_bundle = bundle;
                m_asset = asset;
                m_resMgr = mgr;
                // Clears the uses as well, so a caller that re-initialises a record still in use
                // must save the count first and add it back.
                m_refCount = 0;
                if (mgr.IsABLoadRefRecord) mgr.ABLoadtRefRecord(name);
            }

            /// <summary>
            /// Touches this record alone; dependencies are counted by IncreaseRefRecursively or by
            /// their own entries in a load.
            /// </summary>
            public virtual void IncreaseRef(int count) => m_refCount += count;

            /// <summary>Counts on this record and on every dependency, once per dependency path.</summary>
            public void IncreaseRefRecursively(int count)
            {
                // If A lists B and C, and both list D, a count of 1 on A adds 1 to A, B and C but
                // 2 to D. DecreaseRefRecursively walks the same paths, so the numbers cancel out.
                // The lists must hold no cycle, or the recursion would not end.
                var mgr = m_resMgr!;
                m_refCount += count;
                mgr.TraceRef(m_name!, "ExplicitRef: " + m_name + " increase ref: " + m_refCount);
                var deps = mgr.GetDepInfo(m_name!);
                try
                {
                    foreach (var dep in deps)
                    {
                        var child = mgr.GetExplicitRef(dep);
                        // A dependency known only weakly gets an explicit record here, because the
                        // weak one can't count. One with no record of either kind is passed over.
                        if (child == null && mgr.GetImplicitRef(dep) is { } imp)
                            child = mgr.CreateExplicitRef(dep, imp.Asset, imp.Bundle);
                        child?.IncreaseRefRecursively(count);
                    }
                }
                finally
                {
                    // Each level of the recursion keeps its own list until its children are done,
                    // and gives it back even when one of them throws.
                    mgr.ReturnDepInfo(deps);
                }
            }

            /// <summary>
            /// The parent text serves the trace only. With isRelease false a record that reaches 0
            /// stays in the map until CheckCanRelease is called.
            /// </summary>
            public virtual void DecreaseRef(string parent, bool isRelease)
            {
                var mgr = m_resMgr!;
                m_refCount--;
                mgr.TraceRef(m_name!, "ExplicitRef: " + parent + " + " + m_name + " decrease ref: " + m_refCount);
                // Removal resets this record and pools it, so nothing may read its fields
                // afterwards.
                if (m_refCount == 0 && isRelease) mgr.RemoveExplicitRef(m_name!);
                else if (m_refCount < 0) mgr.LogicError("Explicit Ref : " + m_name + " got invalid reference count: " + m_refCount);
            }

            /// <summary>Releases the dependencies first, then this record.</summary>
            public void DecreaseRefRecursively(string parent)
            {
                var mgr = m_resMgr!;
                var name = m_name!;
                var deps = mgr.GetDepInfo(name);
                try
                {
                    // The path grows by one name per level for the traces: parent "ui" and name
                    // "icon" hand "ui + icon" to the children. Release builds don't trace, so they
                    // skip building the string.
                    var childParent = IsReleaseBuild ? parent : parent + " + " + name;
                    foreach (var dep in deps)
                    {
                        var child = mgr.GetExplicitRef(dep);
                        if (child != null) child.DecreaseRefRecursively(childParent);
                        else mgr.LogicError("ExplicitRef : " + name + " does not have child ref : " + dep);
                    }
                }
                finally
                {
                    mgr.ReturnDepInfo(deps);
                }
                // Comes last because reaching 0 clears the name and returns the record to the
                // pool.
                DecreaseRef(parent, true);
            }

            /// <summary>
            /// Second step for a use given back with isRelease false: removes the record if nobody
            /// has counted on it since.
            /// </summary>
            public void CheckCanRelease()
            {
                if (m_refCount == 0) m_resMgr!.RemoveExplicitRef(m_name!);
            }

            /// <summary>
            /// Letting go of the asset and bundle keeps a pooled record from holding them in
            /// memory. The manager stays set until ReInit overwrites it.
            /// </summary>
            public virtual void Reset()
            {
                m_refCount = 0;
                m_name = null;
                m_bundle = null;
                m_asset = null;
            }
        }

        public class ImplicitRef : IAssetRef
        {
            string? m_name;
            AssetBundle? m_bundle;
            /// <summary>
            /// Weak, so this record doesn't keep the managed asset object from being collected.
            /// </summary>
            WeakReference<Engine.Object>? m_assetWeakRef;
            ResourceManager? m_resMgr;

            public virtual string? AssetName => m_name;
            public virtual AssetBundle? Bundle => m_bundle;

            /// <summary>
            /// Gives null in two cases: the object was collected, or it is still reachable but the
            /// engine has freed it.
            /// </summary>
            public virtual Engine.Object? Asset
                => m_assetWeakRef != null && m_assetWeakRef.TryGetTarget(out var a) && a ? a : null;

            public void ReInit(string name, AssetBundle? bundle, Engine.Object? asset, ResourceManager mgr)
            {
                m_name = name;
                m_bundle = bundle;
                m_assetWeakRef = asset == null ? null : new WeakReference<Engine.Object>(asset);
                m_resMgr = mgr;
                if (mgr.IsABLoadRefRecord) mgr.ABLoadtRefRecord(name);
            }

            /// <summary>
            /// Empty on purpose of the contract: the rollback calls DecreaseRef through IAssetRef
            /// on either kind, and a weak record has no count to change.
            /// </summary>
            public virtual void IncreaseRef(int count) { }

            public virtual void DecreaseRef(string parent, bool isRelease) { }

            public virtual void Reset()
            {
                m_name = null;
                m_bundle = null;
                m_assetWeakRef = null;
            }
        }

        /// <summary>
        /// A name can be in both maps at once, since PureGetExitsRef makes one kind of record from
        /// the other. Names are compared case-sensitively.
        /// </summary>
        internal readonly Dictionary<string, ExplicitRef> m_explicitRefs = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, ImplicitRef> m_implicitRefs = new(StringComparer.Ordinal);
        // keyed by the bundle object itself: a closed bundle still finds its value
        internal readonly Dictionary<AssetBundle, BundleInfo> m_bundleInfoMap = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Filled by RemoveExplicitRef and emptied by CreateExplicitRef; ReInit must run before a
        /// record taken from here is used.
        /// </summary>
        readonly Queue<ExplicitRef> m_unuseExpPool = new();
        readonly Queue<ImplicitRef> m_unuseImpPool = new();

        // shared scratch of the record-based synchronous load and the sweep: main thread only, not re-entrant
        static readonly Stack<string> m_toLoad = new();
        /// <summary>
        /// Used as a stack from its end, so removing an entry moves no others.
        /// </summary>
        static readonly List<string> m_toVisit = new();
        static readonly List<IAssetRef> m_tempRefs = new();
        /// <summary>
        /// Holds the names found dead, so the sweep changes m_implicitRefs only after it has
        /// finished walking it.
        /// </summary>
        static readonly List<string> toRemoveList = new();

        static bool IsReleaseBuild => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>Reference traces: non-release builds, debug targets only, and only with the module on.</summary>
        internal void TraceRef(string name, string msg)
        {
            if (!IsReleaseBuild && IsDebugTarget(name)) LogModule.Instance.Trace(LogModuleCode.ResRefStatus, msg);
        }

        internal void TraceBundle(string name, string msg)
        {
            if (!IsReleaseBuild && IsDebugTarget(name)) LogModule.Instance.Trace(LogModuleCode.AssetBundleStatus, msg);
        }

        // ---- making records -----------------------------------------------------------------------------

        public ExplicitRef CreateExplicitRef(string name, Engine.Object? asset, AssetBundle? bundle)
        {
            // The new record has count 0 and the caller adds the use. A name already recorded
            // gives back the existing record unchanged, with the asset and bundle passed in
            // ignored.
            TraceRef(name, "Create Explicit Ref: " + name);
            if (m_explicitRefs.TryGetValue(name, out var existing))
            {
                LogicError("Try to create explicit ref with same explicit ref exits! RuntimeAssetName : " + name);
                return existing;
            }
            if (!m_unuseExpPool.TryDequeue(out var r))
            {
                r = new ExplicitRef();
                if (asset == null) LogicError("Create ExplicitRef :" + name + " with null asset");
            }
            r.ReInit(name, bundle, asset, this);
            m_explicitRefs[name] = r;
            if (bundle is not null)
            {
                // On a miss info is all zeros, so the first record makes the count 1. BundleInfo
                // is a struct, so the changed copy must be written back or the count is lost.
                m_bundleInfoMap.TryGetValue(bundle, out var info);
                info.ExplicitRefCout++;
                m_bundleInfoMap[bundle] = info;
            }
            return r;
        }

        public ImplicitRef CreateImplicitRef(string name, Engine.Object? asset, AssetBundle? bundle)
        {
            // The lookup also drops a record whose asset is gone, so the name is free when a new
            // one is made below.
            if (GetImplicitRef(name) is { } live) return live;
            if (!m_unuseImpPool.TryDequeue(out var r))
            {
                r = new ImplicitRef();
                if (asset == null) LogicError("Create ImplicitRef:" + name + " with null asset");
            }
            r.ReInit(name, bundle, asset, this);
            m_implicitRefs[name] = r;
            if (bundle is not null)
            {
                m_bundleInfoMap.TryGetValue(bundle, out var info);
                // From now on RemoveExplicitRef leaves this bundle open at count 0; it closes when
                // DropImplicit or the sweep finds the weak asset gone.
                info.ImplicitRefered = true;
                m_bundleInfoMap[bundle] = info;
            }
            TraceRef(name, "CreateImplicitRef for asset: " + (asset ? asset!.name : ""));
            return r;
        }

        // ---- looking up ---------------------------------------------------------------------------------

        public ExplicitRef? GetExplicitRef(string name) => m_explicitRefs.TryGetValue(name, out var r) ? r : null;

        /// <summary>The live implicit record; one whose asset is gone is dropped (its bundle closed when nothing counts on it).</summary>
        public ImplicitRef? GetImplicitRef(string name)
        {
            if (!m_implicitRefs.TryGetValue(name, out var r)) return null;
            // Asking for a name can therefore close a bundle; this is more than a plain lookup.
            if (r.Asset != null) return r;
            DropImplicit(name, r);
            return null;
        }

        void DropImplicit(string name, ImplicitRef r)
        {
            // The bundle is read before Reset clears it. An explicit record on the same bundle
            // keeps it open, and its own removal then decides.
            if (r.Bundle is { } b && ExplicitCount(b) == 0) RemoveBundle(b);
            m_implicitRefs.Remove(name);
            r.Reset();
            m_unuseImpPool.Enqueue(r);
        }

        /// <summary>
        /// A bundle without an entry counts as 0, which lets the callers close it.
        /// </summary>
        int ExplicitCount(AssetBundle bundle) => m_bundleInfoMap.TryGetValue(bundle, out var i) ? i.ExplicitRefCout : 0;

        /// <summary>
        /// Makes no record and counts no use, though the weak lookup may drop a dead record on the
        /// way.
        /// </summary>
        public IAssetRef? GetExistAsset(string name) => (IAssetRef?)GetExplicitRef(name) ?? GetImplicitRef(name);

        public IAssetRef? CheckExitsRef(string name, bool exp, bool expRecursive)
        {
            // A weak request counts nothing; an explicit hit is counted below before it is
            // returned, so the caller owes one release. Null means the asset has to be loaded.
            if (!exp) return PureGetExitsRef(name, false);
            var r = (ExplicitRef?)PureGetExitsRef(name, true);
            if (r == null) return null;
            if (expRecursive) r.IncreaseRefRecursively(1);
            else r.IncreaseRef(1);
            return r;
        }

        /// <summary>
        /// Finds the wanted kind of record, or makes it from the other kind without counting a use.
        /// An explicit record made here is at 0 until the caller counts it.
        /// </summary>
        public IAssetRef? PureGetExitsRef(string name, bool exp)
        {
            if (exp)
            {
                if (GetExplicitRef(name) is { } e) return e;
                return GetImplicitRef(name) is { } i ? CreateExplicitRef(name, i.Asset, i.Bundle) : null;
            }
            if (GetImplicitRef(name) is { } live) return live;
            return GetExplicitRef(name) is { } x ? CreateImplicitRef(name, x.Asset, x.Bundle) : null;
        }

        public AssetBundle? GetLoadedBundleFromExpRef(uint uid)
        {
            // First goes from UID to asset name to explicit record; a UID unknown there is looked
            // up among the synchronous holds.
            if (m_clientRef.TryGetValue(uid, out var name) && m_explicitRefs.TryGetValue(name, out var r)) return r.Bundle;
            // a synchronous load holds its bundles under its UID, the asset's holder first
            return m_resIdDic.ContainsKey(uid) && m_uidHolds.TryGetValue(uid, out var holds) && holds.Count > 0 ? holds[0].Bundle : null;
        }

        // ---- releasing ----------------------------------------------------------------------------------

        public void RemoveExplicitRef(string name)
        {
            TraceRef(name, "ExplitRef : " + name + " be removed");
            // Takes the record out whatever its own m_refCount is, so callers check that first.
            if (!m_explicitRefs.Remove(name, out var r))
            {
                EngineDebug.LogWarning("expRef is null");
                return;
            }
            if (r.Bundle is { } bundle && m_bundleInfoMap.TryGetValue(bundle, out var info))
            {
                info.ExplicitRefCout--;
                // Writes the lowered copy back before the decision. Count 1 drops to 0 and closes
                // the bundle, unless a weak record was ever made for it; count 2 drops to 1 and it
                // stays open.
                m_bundleInfoMap[bundle] = info;
                if (info.ExplicitRefCout < 0) LogicError("Invalid bundle explicit ref count for : " + name);
                else if (info.ExplicitRefCout == 0 && !info.ImplicitRefered) RemoveBundle(bundle);
            }
            // Must follow the bundle check, because Reset clears the reference it reads.
            r.Reset();
            m_unuseExpPool.Enqueue(r);
        }

        /// <summary>
        /// Unload(true) destroys the objects loaded from the bundle too, so callers must first make
        /// sure that no record needs them.
        /// </summary>
        public void RemoveBundle(AssetBundle bundle)
        {
            m_bundleInfoMap.Remove(bundle);
            TraceBundle(bundle.name, "AssetBundle: " + bundle.name + " Unloaded");
            bundle.Unload(true);
        }

        /// <summary>After the engine's sweep: implicit records whose assets are gone go, and so do their unused bundles.</summary>
        public void OnGlobalUnLoadAssetsDone()
        {
            // With no bundle counted the sweep is skipped; GetImplicitRef still drops a dead
            // record when its name is asked for.
            if (m_bundleInfoMap.Count == 0) return;
            toRemoveList.Clear();
            foreach (var (name, r) in m_implicitRefs)
            {
                if (r.Asset != null) continue;
                if (r.Bundle is { } b && ExplicitCount(b) == 0) RemoveBundle(b);
                toRemoveList.Add(name);
            }
            foreach (var name in toRemoveList)
            {
                // The bundle was dealt with in the first loop, so here the record can be cleared
                // and pooled.
                var r = m_implicitRefs[name];
                r.Reset();
                m_unuseImpPool.Enqueue(r);
                m_implicitRefs.Remove(name);
            }
            toRemoveList.Clear();
        }

        // ---- the record-based synchronous load ----------------------------------------------------------

        /// <summary>
        /// Loads an asset and everything it depends on through the reference records; an explicit load counts on
        /// the whole dependency tree. A failed element rolls back what this load counted so far.
        /// </summary>
        public Engine.Object? SyncLoadAssets(string targetName, bool exp)
        {
            // On a hit the whole tree is already loaded, so an explicit request only adds one use
            // along each dependency path.
            if (CheckExitsRef(targetName, exp, true) is { } found) return found.Asset;
            m_toLoad.Clear();
            m_toVisit.Clear();
            m_toVisit.Add(targetName);
            // Stacks the target first and its dependencies above it, so they are popped and loaded
            // before it.
            FillVisit();
            Engine.Object? result = null;
            while (m_toLoad.Count > 0)
            {
                var name = m_toLoad.Pop();
                AssetBundle? bundle = null;
                Engine.Object? asset = null;
                bool ok;
                if (GetAsyncLoadingProcess(name) is { } alp)
                {
                    // finished now; a failure has already rolled back what this load counted
                    if (!HandleAsyncLoadProcess(out asset, out bundle, alp, name)) continue;
                    ok = true;
                }
                else if (PureGetExitsRef(name, exp) is { } r)
                {
                    // PureGetExitsRef counts nothing, so HandleAssetReady below adds the one use
                    // for this path.
                    bundle = r.Bundle;
                    asset = r.Asset;
                    ok = true;
                }
                else ok = OpenForRecords(name, out bundle, out asset);

                if (!ok)
                {
                    // Names still on the stack are loaded after this.
                    CleanOnSyncLoadFailed();
                    continue;
                }
                HandleAssetReady(name, bundle, asset, exp);
                // The target was pushed first and is popped last, so its asset becomes the result.
                // If it fails, this line is skipped and the result stays null.
                if (m_toLoad.Count == 0) result = asset;
            }
            m_tempRefs.Clear();
            return result;
        }

        /// <summary>
        /// For A listing B and C, and C listing D, the pushes are A, C, D, B, and the load pops B,
        /// D, C, A. A dependency shared by two parents is pushed once per path, which matches how
        /// the recursive release counts it.
        /// </summary>
        static void FillVisit()
        {
            var rm = _inst;
            while (m_toVisit.Count > 0)
            {
                var name = m_toVisit[^1];
                m_toVisit.RemoveAt(m_toVisit.Count - 1);
                m_toLoad.Push(name);
                // Without a service there is no dependency index, so only the name itself is
                // stacked.
                if (rm == null) continue;
                var deps = rm.GetDepInfo(name);
                // Copied out before the list is returned, because the next GetDepInfo may hand it
                // out again.
                m_toVisit.AddRange(deps);
                rm.ReturnDepInfo(deps);
            }
        }

        bool OpenForRecords(string name, out AssetBundle? bundle, out Engine.Object? asset)
        {
            asset = null;
            bundle = null;
            // Initialize sets this to BundleConfig.GetBundleUrlForLoad; SetABFullPathFunc can
            // replace it. An empty path means there is no bundle to open.
            var path = m_GetABFullPathAndCheckExists(name);
            if (string.IsNullOrEmpty(path))
            {
                // Until the download is marked complete a missing bundle is expected, so it fails
                // without a report.
                if (AllResReady) LogABPathNotExistError(name);
                return false;
            }
            bundle = EncryptAssetBundleLoadHelper.LoadFromFile(path);
            if (bundle == null)
            {
                LogLoadABFailedError(path);
                return false;
            }
            if (!IsReleaseBuild && IsDebugTarget(name)) LogABLoadFinishedTrace(name);
            asset = LoadAssetFromBundle(bundle);
            if (asset == null)
            {
                // No record exists yet that could close this bundle later, so it is closed here;
                // the out value is cleared so that no caller sees a closed bundle.
                bundle.Unload(true);
                bundle = null;
                LogLoadABFailedError(name);
                return false;
            }
            return true;
        }

        void HandleAssetReady(string name, AssetBundle? bundle, Engine.Object? asset, bool exp)
        {
            // Only reports a missing bundle or asset; the record is made or counted all the same.
            CheckToLogError(bundle, asset, name);
            IAssetRef r;
            if (exp)
            {
                // An existing record keeps its own asset and bundle and just gains a use.
                var e = GetExplicitRef(name) ?? CreateExplicitRef(name, asset, bundle);
                e.IncreaseRef(1);
                r = e;
            }
            else r = GetImplicitRef(name) ?? CreateImplicitRef(name, asset, bundle);
            // One entry per counted use: a dependency reached by two paths is listed twice, and a
            // rollback takes both uses back.
            m_tempRefs.Add(r);
        }

        void CleanOnSyncLoadFailed()
        {
            // Not recursive, because the dependencies have their own entries in this list. An
            // explicit record left at 0 is removed; a weak one ignores the call.
            foreach (var r in m_tempRefs) r.DecreaseRef("", true);
            m_tempRefs.Clear();
        }

        // ---- repairing an explicit record ---------------------------------------------------------------

        /// <summary>
        /// An explicit record whose asset was freed: taken again from its bundle when it can be; otherwise the
        /// record is released (or dropped when it has no bundle) and the UID forgotten.
        /// </summary>
        public bool RevertInvaildExplicitaAeest(string assetName, ref uint resID)
        {
            var r = GetExplicitRef(assetName);
            if (r == null) return false;
            // Saved up front because ReInit sets it to 0 and the releases below lower it while
            // they loop.
            int count = r.m_refCount;
            if (r.Bundle != null && r.Asset == null)
            {
                var again = LoadAssetFromBundle(r.Bundle);
                if (again != null)
                {
                    if (!IsReleaseBuild) EngineDebug.Log(string.Format("重置被异常释放的Asset  资源{0}  引用次数{1}", assetName, count));
                    // The record stays in its map, so the bundle's record count remains right and
                    // just the uses need restoring: with 3 uses, ReInit gives 0 and IncreaseRef(3)
                    // brings back 3. The dependencies kept their counts, so the increase isn't
                    // recursive.
                    r.ReInit(assetName, r.Bundle, again, this);
                    r.IncreaseRef(count);
                    return true;
                }
                if (!IsReleaseBuild) EngineDebug.Log(string.Format("卸载重新load asset 失败的bundle  资源{0}  引用次数{1}", assetName, count));
                m_clientRef.Remove(resID);
                GetAsyncLoadingProcess(assetName)?.Cancel(resID);
                // the last release removes the record, which lowers the bundle's count so it can close
                for (int i = 0; i < count && m_explicitRefs.ContainsKey(assetName); i++) r.DecreaseRefRecursively("");
                // A record with no uses never enters the loop above, so it is removed directly.
                if (count <= 0 && m_explicitRefs.ContainsKey(assetName)) RemoveExplicitRef(assetName);
                return false;
            }
            // The block above returns on each path, so a bundle here means the asset is still
            // alive and the record is good.
            if (r.Bundle != null) return true;
            if (!IsReleaseBuild)
                EngineDebug.LogError(string.Format("AssetCache.GetSync获取了1个Asset==null的资源 资源:{0} 引用计数:{1}  resID{2}", assetName, count, resID));
            m_clientRef.Remove(resID);
            // the record leaves through the usual removal; without a bundle no bundle's count changes
            RemoveExplicitRef(assetName);
            return false;
        }
    }
}
