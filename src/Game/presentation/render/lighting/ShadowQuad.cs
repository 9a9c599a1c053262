/*
 * Decides when a model's flat foot shadow is visible. Actors come in through Initialize and others
 * through Init with addDic set, which files the quad in mCurrUseDic so that Recycle can find it
 * again from the model. Init classifies the quad by tag and layer; SetRenderActived then applies
 * the quality rule at setup and on quality changes, and Show applies the callers' wishes on top.
 * Uninitialize undoes the setup for both kinds.
 */
using Engine;
using Framework;
using NS_Actor;

namespace NS_Actor
{
    /// <summary>
    /// The blob shadow under a model's feet: its direct child "ShadowQuad", lifted a little above the origin and shown
    /// or hidden by the actor's visibility, the shadow-quality console variable and whether the model casts a real
    /// shadow instead. NPC models, which are not actors, register theirs by the quad object.
    /// </summary>
    public class ShadowQuad : BaseComponent
    {
        public CVar? shadowQuality;
        public int quality = -1;
        public Renderer? render;
        public bool isRide, isBeast, isHero;
        public GameObject? gameObject;
        public Transform? transform;

        public static float YOffset = 0.03f;
        public static readonly Dictionary<GameObject, ShadowQuad> mCurrUseDic = new();

        Callback? _onQuality;
        bool _listening;

        public ShadowQuad() : base(ComponentType.COMP_SHADOW_CTRL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.shadowCtrl = this;
            Init(actor.m_gameObject, false);
        }

        public void Init(GameObject? parentGo, bool addDic)
        {
            if (parentGo == null) return;
            var t = parentGo.transform.Find("ShadowQuad");
            if (t == null) return;
            transform = t;
            var go = t.gameObject;
            gameObject = go;
            // A quad that is already registered keeps its first owner: this instance gets no
            // renderer, so its Show does nothing.
            if (mCurrUseDic.ContainsKey(go)) return;
            shadowQuality = CVar.GetSafeCvar("ShadowQuality", 2, false);
            quality = shadowQuality.Int;
            render = go.GetComponent<Renderer>();
            if (addDic) mCurrUseDic[go] = this;
            var p = t.localPosition;
            t.localPosition = new Vector3(p.X, YOffset, p.Z);
            if (go.CompareTag("Ride"))
            {
                if (render != null) render.enabled = false;
                isRide = true;
            }
            isBeast = go.CompareTag("Beast");
            isHero = go.layer == LayerMask.NameToLayer("Hero");
            if (render != null)
            {
                if (!_listening)
                {
                    // The delegate is kept so that Uninitialize removes the same one, and the flag
                    // prevents a second registration when Init runs again.
                    Messenger.AddListener(MSG_DEFINE.MSG_SHADOW_QUALITY_CHANGE, _onQuality ??= OnQualityChange);
                    _listening = true;
                }
                SetRenderActived();
            }
        }

        void SetRenderActived()
        {
            if (isRide || isBeast || render == null) return;
            // Only a hero at non-zero quality loses the quad, having a real shadow then: quality 2
            // hides it, quality 0 shows it, and other models show it at either.
            render.enabled = !(quality != 0 && isHero);
        }

        public void OnQualityChange()
        {
            int v = shadowQuality?.Int ?? 0;
            // An unchanged value must not go further, because SetRenderActived would overwrite
            // what Show last decided.
            if (v == quality) return;
            quality = v;
            if (!isRide) SetRenderActived();
        }

        public void Show(bool flag)
        {
            if (render == null) return;
            // The order of the checks matters: a ride switches its whole object, a model hidden on
            // the client stays without a shadow whatever the flag says, and a hero with a real
            // shadow ignores the call.
            if (isRide)
            {
                render.gameObject.SetActive(flag);
                return;
            }
            if (m_actor?.AvatarDataCtrl is { } avatar && !avatar.m_clientVisible)
            {
                render.enabled = false;
                return;
            }
            if (shadowQuality == null || (shadowQuality.Int != 0 && isHero)) return;
            render.enabled = flag;
        }

        public void SetLocalPosition(Vector3 pos)
        {
            if (transform != null) transform.localPosition = pos;
        }

        public override void Uninitialize()
        {
            if (_listening && _onQuality != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SHADOW_QUALITY_CHANGE, _onQuality);
            _listening = false;
            // The actor may already hold another shadow component, so the link is cleared only if
            // it still points here. This has to happen while m_actor is set, before the base class
            // is uninitialized.
            if (m_actor != null && ReferenceEquals(m_actor.shadowCtrl, this)) m_actor.shadowCtrl = null;
            // a pooled component starts clean on its next actor
            (render, gameObject, transform, shadowQuality) = (null, null, null, null);
            (isRide, isBeast, isHero, quality) = (false, false, false, -1);
            base.Uninitialize();
        }

        /// <summary>
        /// Takes the model, not the quad, and acts only on quads registered through addDic. The
        /// entry is removed here because Uninitialize leaves the dictionary alone.
        /// </summary>
        public static void Recycle(GameObject? go)
        {
            if (go == null) return;
            var t = go.transform.Find("ShadowQuad");
            if (t == null || !mCurrUseDic.TryGetValue(t.gameObject, out var quad)) return;
            quad.Uninitialize();
            mCurrUseDic.Remove(t.gameObject);
        }
    }
}
