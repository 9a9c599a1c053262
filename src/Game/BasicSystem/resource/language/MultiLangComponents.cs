using Engine;
using Zorv.ResourceSys;

namespace Zorv
{
    /// <summary>
    /// A UI component that swaps what its element shows for the current language: it remembers the main-language
    /// asset at wake, follows the language announcements and shows nothing new in the main language.
    /// </summary>
    public abstract class IMultiLangUIComponent : MonoBehaviour
    {
        public string path = "";
        protected string refResName = "";

        OnLanguageChanged? m_handler;

        void Awake()
        {
            FindElement();
            refResName = ShownAssetName() ?? "";
            m_handler = OnLanguageChanged;
            MultiLangMgr.onLanguageChanged += m_handler;
            OnLanguageChanged(MultiLangMgr.Instance().CurrLang);
        }

        void OnDestroy()
        {
            if (m_handler != null) MultiLangMgr.onLanguageChanged -= m_handler;
            m_handler = null;
            Released();
        }

        protected abstract void FindElement();

        protected virtual string? ShownAssetName() => null;

        protected abstract void OnLanguageChanged(EnumLang lang);

        protected virtual void Released() { }

        protected static bool InMainLanguage
        {
            get
            {
                var m = MultiLangMgr.Instance();
                return m.CurrLang == m.MainLang;
            }
        }
    }

    public sealed class MultiLangLabel : IMultiLangUIComponent
    {
        public int localizeID;
        UILabel? mLabel;

        protected override void FindElement() => mLabel = GetComponent<UILabel>();

        protected override void OnLanguageChanged(EnumLang lang)
        {
            if (InMainLanguage || mLabel == null || localizeID == 0) return;
            var text = MultiLangMgr.Instance().GetMultiLangById(localizeID);
            if (!string.IsNullOrEmpty(text)) mLabel.text = text;
        }
    }

    /// <summary>The resource side of the swapping components: one loaded asset held at a time.</summary>
    public abstract class MultiLangResComponent : IMultiLangUIComponent
    {
        protected uint resUID;

        protected abstract string TypeKey { get; }
        protected abstract Type AssetType { get; }
        protected abstract bool HasElement { get; }
        protected abstract void Show(Engine.Object asset);

        protected override void OnLanguageChanged(EnumLang lang)
        {
            if (InMainLanguage || !HasElement || string.IsNullOrEmpty(refResName)) return;
            if (!MultiLangMgr.Instance().GetResPath(refResName, TypeKey, out var assetPath) || assetPath == null) return;
            var rm = ResourceManager.Instance;
            if (rm == null) return;
            uint uid = rm.LoadSync(assetPath, AssetType, out var asset);
            // a second change replaces the asset: the one held before is released, not leaked
            if (resUID != 0) rm.Unload(ref resUID);
            resUID = uid;
            if (asset != null) Show(asset);
        }

        protected override void Released()
        {
            if (resUID != 0) ResourceManager.Instance?.Unload(ref resUID);
        }
    }

    public sealed class MultiLangSprite : MultiLangResComponent
    {
        UISprite? mSprite;

        protected override void FindElement() => mSprite = GetComponent<UISprite>();
        protected override string? ShownAssetName() => mSprite?.atlas?.name;
        protected override string TypeKey => MultiLangMgr.AtlasKey;
        protected override Type AssetType => typeof(GameObject);
        protected override bool HasElement => mSprite != null;

        protected override void Show(Engine.Object asset)
        {
            var atlas = (asset as GameObject)?.GetComponent<UIAtlas>();
            if (atlas != null) mSprite!.atlas = atlas;
        }
    }

    public sealed class MultiLangTexture : MultiLangResComponent
    {
        UITexture? mUITexture;

        protected override void FindElement() => mUITexture = GetComponent<UITexture>();
        protected override string? ShownAssetName() => mUITexture?.mainTexture?.name;
        protected override string TypeKey => MultiLangMgr.TextureKey;
        protected override Type AssetType => typeof(Texture2D);
        protected override bool HasElement => mUITexture != null;

        protected override void Show(Engine.Object asset)
        {
            if (asset is Texture tex) mUITexture!.mainTexture = tex;
        }
    }

    public sealed class MultiLangMaterial : MultiLangResComponent
    {
        MeshRenderer? mRenderer;

        protected override void FindElement() => mRenderer = GetComponent<MeshRenderer>();
        protected override string? ShownAssetName() => mRenderer?.sharedMaterial?.name;
        protected override string TypeKey => MultiLangMgr.MaterialKey;
        protected override Type AssetType => typeof(Material);
        protected override bool HasElement => mRenderer != null;

        protected override void Show(Engine.Object asset)
        {
            if (asset is Material mat) mRenderer!.sharedMaterial = mat;
        }
    }
}
