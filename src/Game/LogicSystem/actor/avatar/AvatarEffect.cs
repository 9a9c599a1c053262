/*
 * Hangs effect objects on a model's nodes and keeps count of the cache references behind them.
 * CreateEffect reserves a slot in two parallel lists, asks the cache for the asset, and on arrival
 * clones one node of it onto the target. DeleteAllEffct destroys the clones, returns the assets
 * that have arrived and raises m_generation, which tells requests still under way to return theirs
 * themselves. Effects on the UI layer also get a sprite widget, created on first need from a
 * prefab shared by all instances.
 */
using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The effect objects of an outward item hung on a player's body points, the cache references taken for them,
    /// and the sprite widget that UI copies of such effects draw in front of.
    /// </summary>
    public class AvatarEffect
    {
        public const string EffectBasePath = "Prefabs/Actor/Player/part/";
        public const string EffectRootNameSubH = "effectObjH";
        public const string EffectRootNameSubL = "effectObjL";
        const string WidgetPath = "Prefabs/UI/Common/effectWidget";

        public readonly List<GameObject> m_effectList = new();
        static GameObject? s_effectObj;
        public UISprite? m_effectWidget;
        public GameObject? m_effectObj;
        /// <summary>
        /// One path per request, at the same index as its asset in m_effectAssets. A path asked for
        /// twice is listed twice, as each request returns its own reference.
        /// </summary>
        public readonly List<string> m_effectRes = new();
        public AvatarData? m_avatarData;
        // what the cache handed over for each request of m_effectRes (null while it is on its way)
        readonly List<GameObject?> m_effectAssets = new();
        // requests made since the last clear: a late arrival of an older one makes nothing and goes straight back
        int m_generation;

        public void Initialize(AvatarData avatarData) => m_avatarData = avatarData;

        /// <summary>Removes every effect and its references, so that a pooled avatar brings nothing to its next actor.</summary>
        public void Uninitialize()
        {
            DeleteAllEffct();
            m_avatarData = null;
            ClearEffectWidgetObj();
        }

        public void Reset()
        {
            DeleteAllEffct();
            ClearEffectWidgetObj();
        }

        /// <summary>
        /// Only forgets the widget; DestroyEffectWidgetObj destroys the object before calling this.
        /// </summary>
        public void ClearEffectWidgetObj()
        {
            m_effectWidget = null;
            m_effectObj = null;
        }

        public void ClearTrans() { }

        public void DeleteAllEffct()
        {
            foreach (var go in m_effectList)
                if (go != null) Engine.Object.Destroy(go);
            m_effectList.Clear();
            var assets = AvatarAssets.Current;
            for (int i = 0; i < m_effectRes.Count; i++)
                if (m_effectAssets[i] is { } handed) assets.ReturnEffect(m_effectRes[i], handed);
            m_effectRes.Clear();
            m_effectAssets.Clear();
            m_generation++;
        }

        public void DestroyEffectWidgetObj()
        {
            if (m_effectObj != null) Engine.Object.Destroy(m_effectObj);
            ClearEffectWidgetObj();
        }

        /// <summary>
        /// Works on the cache shared by all avatars, not just on this one's effects.
        /// </summary>
        public void CleanAllNoRefAsset() => AvatarAssets.Current.CleanUnusedEffects();

        public void Add2Tranform(Transform transf, string effectName, int configID, string transfPath) => CreateEffect(transf, effectName, configID, transfPath);

        public void CreateEffect(Transform transf, string effectName, int configID, string transfPath)
        {
            // For configID 100000 the prefix is "pfb_pm", so the effect name "_fx" gives
            // "Prefabs/Actor/Player/part/pfb_pm_fx".
            string path = EffectBasePath + AvatarUtils.GetModePrefix(configID, ChangeEquipEnum.Body, false) + effectName;
            int index = m_effectRes.Count;
            m_effectRes.Add(path);
            m_effectAssets.Add(null);
            // Slot and generation are taken before the request, because the callback may run at
            // once, as it does when there is no cache. The index stays valid as long as the
            // generation matches, since the lists only grow between two clears.
            int generation = m_generation;
            AvatarAssets.Current.GetEffectAsync(path, asset =>
            {
                if (generation != m_generation)
                {
                    if (asset != null) AvatarAssets.Current.ReturnEffect(path, asset);
                    return;
                }
                // Stored before the checks below, so the reference is returned later even if the
                // target is gone and no effect is made.
                m_effectAssets[index] = asset;
                if (transf == null || asset == null) return;
                // The whole asset is copied just to reach one node. That node is cloned on its own
                // and the copy is destroyed below, whether or not the node was found.
                var copy = Engine.Object.Instantiate(asset) as GameObject;
                if (copy == null) return;
                var node = copy.transform.Find(transfPath + "/" + EffectRootNameSubH);
                if (node != null)
                {
                    var effect = (GameObject)Engine.Object.Instantiate(node.gameObject);
                    effect.name = EffectRootNameSubH;
                    effect.transform.SetParent(transf, false);
                    effect.transform.localPosition = Vector3.Zero;
                    effect.transform.localScale = Vector3.One;
                    effect.transform.localRotation = Quaternion.Identity;
                    // The effect takes the target's layer, so the same cameras draw both.
                    AvatarUtils.SetLayer(effect.transform, transf.gameObject.layer);
                    if (transf.gameObject.layer == LayerMask.NameToLayer("UI"))
                        effect.AddComponent<UIEffect>().widgetInFrontOfMe = GetEffectWidget();
                    m_effectList.Add(effect);
                }
                Engine.Object.Destroy(copy);
            });
        }

        /// <summary>
        /// Returns the existing widget or makes one, and null when the prefab cannot be loaded. The
        /// sprite is moved under the actor's transform if there is one.
        /// </summary>
        public UISprite? GetEffectWidget()
        {
            if (m_effectWidget != null) return m_effectWidget;
            if (s_effectObj == null)
            {
                s_effectObj = AvatarAssets.Current.LoadSync<GameObject>(WidgetPath);
                if (s_effectObj == null) return null;
            }
            m_effectObj = (GameObject)Engine.Object.Instantiate(s_effectObj);
            m_effectWidget = m_effectObj.GetComponentInChildren<UISprite>(true);
            var owner = m_avatarData?.m_actor?.m_transform;
            if (owner != null && m_effectWidget != null) m_effectWidget.transform.SetParent(owner, false);
            return m_effectWidget;
        }
    }
}
