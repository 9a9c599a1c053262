/*
 * Creates and releases the hero, the other players and the mounts. CreateActor takes an actor from
 * its pool, gets a logic object for the config id, sets tag and layer, and ties the two together
 * through SetObject and ActorObjectData. It builds the hero's model before returning, while other
 * players and mounts get theirs later in a load callback. Since actors are reused, that callback
 * compares the logic object seen at request time with the current one before attaching a model.
 * Without a logic object the actor goes back to its pool and the caller gets null.
 */
using Engine;
using NS_Player;

namespace NS_Actor
{
    /// <summary>What the hero's and the other players' builders share: the pooled logic object and the model set-up.</summary>
    public abstract class PlayerBuilderBase : BaseBuilder
    {
        protected PlayerBuilderBase(string tag, string layer) : base(tag, layer, -1) { }

        /// <summary>A pooled player with the pooled logic object of its role, bound; null (the player given back) when there is none.</summary>
        protected Player? BindLogic(ulong guid, int configId, ActorData? record, string? tag, int layer, bool isHero, bool copy)
        {
            // Taken before the path is known, so the failure exit below has to hand it back
            // through Player.Recovery.
            var player = Player.Get();
            var path = BuilderHelper.GetAssetPath(configId);
            var go = string.IsNullOrEmpty(path) ? null : BuilderHelper.GetPlayerLogicObject(path, "");
            if (go != null && copy)
            {
                // From here on go is a private clone. The pooled object returns at once under the
                // path it was fetched with, so the tag, layer and link set below never touch it.
                var pooled = go;
                go = (GameObject)Engine.Object.Instantiate(pooled);
                BuilderHelper.RecoverLogicObject(path!, pooled);
            }
            if (go == null)
            {
                Player.Recovery(player);
                return null;
            }
            // A null tag and a layer of -1 select the builder's own defaults; layer 0 is a real
            // layer and is kept as 0.
            go.tag = tag ?? m_objTag;
            go.layer = layer == -1 ? m_objLayer : layer;
            BuilderHelper.InitLogicObjComp(go, isHero, 0, 0f);
            player.LogicResPath = path!;
            // The record may be null here: the "!" only quiets the compiler, and SetObject
            // receives the null.
            player.SetObject(guid, go, configId, record!);
            // A pooled logic object can still carry the link from an earlier use, so it is reused
            // and pointed at the new player instead of being added twice.
            var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
            link.Init(player);
            return player;
        }

        protected static void Scale(GameObject? model, int configId)
        {
            // Lets callers pass on the result of a model build without checking it first.
            if (model == null) return;
            float s = BuilderHelper.GetAssetScale(configId);
            // Replaces the model's local scale instead of multiplying it: a configured 1.5 gives
            // (1.5, 1.5, 1.5) whatever the model had before.
            model.transform.localScale = new Vector3(s, s, s);
        }

        protected static void ShadowsOff(GameObject? model)
        {
            if (model == null) return;
            // The true argument includes inactive children, so parts that are switched on later
            // cast no shadow either.
            foreach (var r in model.GetComponentsInChildren<Renderer>(true)) r.shadowCastingMode = ShadowCastingMode.Off;
        }

        /// <summary>
        /// "{0}_mode" loaded in the background; a model that arrives for a logic object gone, or (with
        /// <paramref name="sameActor"/>) for an actor reused meanwhile, is given back. The callback hears once.
        /// </summary>
        protected void LoadModelAsync(IActor actor, int configId, Action<GameObject?, IActor?>? callback, bool shadowsOff, Func<bool>? sameActor)
        {
            var path = BuilderHelper.GetAssetPath(configId);
            if (path == null)
            {
                callback?.Invoke(null, null);
                return;
            }
            // Remembered at request time, because by the time the model arrives the actor may have
            // been released or bound to another logic object.
            var logic = actor.m_gameObject;
            BuilderHelper.LoadResourcesAsync(BuilderHelper.ModelPath(path), (uid, asset) =>
            {
                // The last test covers what the object comparison cannot see: an actor released
                // and reused that received the very same pooled logic object.
                if (asset == null || logic == null || actor.m_gameObject != logic || (sameActor != null && !sameActor()))
                {
                    BuilderHelper.UnloadResource(ref uid);
                    callback?.Invoke(null, null);
                    return;
                }
                // The uid is passed on with the asset. After this point the callback no longer
                // unloads it.
                var model = BuilderHelper.NormalModelInit(asset, logic, uid);
                Scale(model, configId);
                if (shadowsOff) ShadowsOff(model);
                // Done after the model is set up, and with the layer the logic object has now, so
                // a layer passed in by the caller reaches the model's children too.
                if (model != null) Utility_GameObject.RecursiveSetLayerValAll(model.transform, logic.layer);
                actor.m_modelObj = model;
                actor.m_isResReady = true;
                // Comes after the model and the ready flag are stored, so the refresh runs on an
                // actor that already has both.
                actor.RefreshSelf(true);
                callback?.Invoke(model, actor);
            });
        }

        public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer) { }

        public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => CreateActorObjAsync_Impl(roleConfigID, asyncCB);

        public GameObject? CreateActorObjSync(int roleConfigID) => CreateActorObjSync_Impl(roleConfigID);
    }

    /// <summary>The hero's builder (kind 1): the hero's logic object moves by a character controller, and gets every component the hero needs.</summary>
    public sealed class HeroBuilder : PlayerBuilderBase, ActorFactory.IActorBuilder
    {

        public HeroBuilder() : base("Player", "Hero") { }

        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            var hero = BindLogic(guid, roleConfigID, actorData, tag, layer, true, false);
            if (hero == null)
            {
                asyncCB?.Invoke(null, null);
                return null;
            }
            // Runs before AddComponents, so the components are attached to a hero whose model step
            // is already over.
            if (createModel) CreateModelSync(hero, roleConfigID);
            AddComponents(hero, true);
            // Runs inside this call, before the return: a callback must use the actor it is given,
            // not the caller's still unassigned result.
            asyncCB?.Invoke(hero.m_modelObj, hero);
            return hero;
        }

        /// <summary>As <see cref="CreateActor"/> on a copy of the pooled logic object, the model built at once, without the tail.</summary>
        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            // The last argument asks for a clone of the pooled object. There is no callback here,
            // so a null return is the one sign of failure.
            var hero = BindLogic(guid, roleConfigID, actorData, tag, layer, true, true);
            if (hero == null) return null;
            CreateModelSync(hero, roleConfigID);
            AddComponents(hero, false);
            return hero;
        }

        void CreateModelSync(IActor hero, int configId) => Scale(CreateModelSync_Impl(hero, configId), configId);

        /// <summary>The hero's components in their order; the input driver goes on the logic object.</summary>
        static void AddComponents(Player hero, bool withTail)
        {
            hero.AddComponent(BaseComponentFactory.New_SkillInputCtrl());
            var go = hero.m_gameObject!;
            // The driver may already sit on a reused logic object; Init then points it at this
            // hero.
            var ctrl = go.GetComponent<PlayerCtrl>() ?? go.AddComponent<PlayerCtrl>();
            ctrl.Init(hero);
            hero.AddComponent(BaseComponentFactory.New_CollisionTriggerComp());
            // This one comes from the data centre and not from the factory. It is skipped when
            // there is no data centre or the value is not a BaseComponent. A hero's component of
            // type COMP_ATTR_CALC_CTRL only loses its owner in BaseComponent.Uninitialize and
            // stays out of the pools.
            if (Framework.GameKernel.GetDataCenter()?.GetAttrCalcCtrlData() is BaseComponent calc) hero.AddComponent(calc);
            hero.AddComponent(BaseComponentFactory.New_ScenarioActionComp());
            hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
            hero.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
            hero.AddComponent(BaseComponentFactory.New_FootEffectCtrl());
            hero.AddComponent(BaseComponentFactory.New_NewBuffManager());
            hero.AddComponent(BaseComponentFactory.New_WeaponComp());
            hero.AddComponent(BaseComponentFactory.New_PlayerLOD());
            hero.AddComponent(BaseComponentFactory.New_AvatarData());
            hero.AddComponent(BaseComponentFactory.New_ShadowQuad());
            hero.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
            hero.AddComponent(BaseComponentFactory.New_ScaleComp());
            hero.AddComponent(BaseComponentFactory.New_TargetComp());
            hero.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            hero.AddComponent(BaseComponentFactory.New_ActorAnimComp());
            hero.AddComponent(BaseComponentFactory.New_PlayerAndBeastTransSyncComp());
            hero.AddComponent(BaseComponentFactory.New_MultiBeastTransReqComp());
            if (withTail) hero.AddComponent(BaseComponentFactory.New_ActorTailCtrl());
        }

        /// <summary>
        /// The hero keeps its shadows, and with no sameActor test a late model is judged by the
        /// logic object alone.
        /// </summary>
        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
            => LoadModelAsync(actor, roleConfigID, asyncCB, false, null);

        public void ReleaseActor(IActor actor)
        {
            // The animator is shut down before the object is cleared, and the pool comes last,
            // because after Recovery the same player can be handed out again.
            actor.UninitAnimator();
            actor.ClearObject();
            if (actor is IPlayer p) Player.Recovery(p);
        }
    }

    /// <summary>Other players' builder (kind 2): a trigger capsule, the model in the background without shadows.</summary>
    public sealed class PlayerBuilder : PlayerBuilderBase, ActorFactory.IActorBuilder
    {

        public PlayerBuilder() : base("OtherPlayer", "OtherPlayer") { }

        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            var player = BindLogic(guid, roleConfigID, actorData, tag, layer, false, false);
            if (player == null)
            {
                Debug.LogError("PlayerBuilder 找不到角色资源：" + roleConfigID);
                asyncCB?.Invoke(null, null);
                return null;
            }
            // BindLogic sets the layer on the root object only, so this child has to be moved to
            // the same layer by itself.
            var shadow = player.m_transform!.Find("ShadowQuad");
            if (shadow != null) shadow.gameObject.layer = player.m_gameObject!.layer;
            // The callback travels with the load and is called when that ends, so the returned
            // player may not have its model yet.
            if (createModel) CreateModelAsync(player, roleConfigID, asyncCB);
            return player;
        }

        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            var player = BindLogic(guid, roleConfigID, actorData, tag, layer, false, false);
            if (player == null)
            {
                Debug.LogError("PlayerBuilder 找不到角色资源：" + roleConfigID);
                return null;
            }
            // The result may be null; both helpers below accept that, and the player is returned
            // without a model.
            var model = CreateModelSync_Impl(player, roleConfigID);
            ShadowsOff(model);
            Scale(model, roleConfigID);
            return player;
        }

        /// <summary>The model in the background; a pooled player reused before it arrives never receives it.</summary>
        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
        {
            // Example: a player with guid 7 is released during the load and reused as guid 9 on
            // the same logic object. The object test passes, but 9 differs from the captured 7, so
            // the model is unloaded and the callback gets nulls.
            ulong id = actor.GetID();
            LoadModelAsync(actor, roleConfigID, asyncCB, true, () => actor.GetID() == id);
        }

        public void ReleaseActor(IActor actor)
        {
            actor.UninitAnimator();
            if (actor is IPlayer p) Player.Recovery(p);
        }

        public void ReleaseActorObj(IActor actor) { }
    }

    /// <summary>
    /// The mounts' builder (kind 4): the mount's template at once, the default mount standing in for one that
    /// cannot be loaded, the model in the background.
    /// </summary>
    public sealed class RiderBuilder : BaseBuilder, ActorFactory.IActorBuilder
    {
        /// <summary>
        /// Config id of the substitute mount. It must have an asset path of its own, otherwise no
        /// substitution takes place.
        /// </summary>
        public const int DEFAULT_RIDE_ID = 510017;
        string? m_defaultRidePath;

        public RiderBuilder() : base("OtherPlayer", "OtherPlayer", -1) { }

        /// <summary>
        /// Looked up on first use and then kept. A null result is not kept, so the lookup is
        /// repeated on the next read.
        /// </summary>
        string? DefaultRidePath => m_defaultRidePath ??= BuilderHelper.GetAssetPath(DEFAULT_RIDE_ID);

        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            var rider = Rider.Get();
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            GameObject? asset = null;
            uint uid = 0;
            if (string.IsNullOrEmpty(path)) Debug.LogWarning("create rider. path is null!" + roleConfigID);
            else uid = BuilderHelper.LoadResourcesSync(path, out asset);
            bool fake = false;
            int realId = roleConfigID;
            // No second attempt when the path that just failed is the default one, or when the
            // default has no path: a failed request for 510017 goes straight to the null return.
            if (asset == null && path != DefaultRidePath && DefaultRidePath != null)
            {
                // The failed load's handle is released before uid is overwritten, since nothing
                // else holds it.
                BuilderHelper.UnloadResource(ref uid);
                uid = BuilderHelper.LoadResourcesSync(DefaultRidePath, out asset);
                fake = true;
                realId = DEFAULT_RIDE_ID;
            }
            if (asset == null)
            {
                // Releases the handle of whichever load came last, the requested mount's or the
                // substitute's.
                BuilderHelper.UnloadResource(ref uid);
                Rider.Recovery(rider);
                asyncCB?.Invoke(null, null);
                return null;
            }
            // a substitute is bound as the default mount, so that its own row (saddle, actions) applies
            Bind(rider, guid, realId, asset, uid, actorData, tag, layer);
            // Both fields are written on each creation because the rider is pooled and may hold
            // values from its last use. A mount that had to be replaced ends with fakeModel true
            // and realModelID 510017.
            rider.fakeModel = fake;
            rider.realModelID = realId;
            // Uses realId, so template and model belong to the same mount. Without a model the
            // callback is called at once, with a null model and the rider.
            if (createModel) CreateModelAsync(rider, realId, asyncCB);
            else asyncCB?.Invoke(null, rider);
            return rider;
        }

        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            var rider = Rider.Get();
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            GameObject? asset = null;
            uint uid = 0;
            if (!string.IsNullOrEmpty(path)) uid = BuilderHelper.LoadResourcesSync(path, out asset);
            // Unlike CreateActor, this path tries no substitute: a mount that cannot be loaded
            // gives null.
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                Rider.Recovery(rider);
                return null;
            }
            Bind(rider, guid, roleConfigID, asset, uid, null, tag, layer);
            CreateModelSync_Impl(rider, roleConfigID);
            rider.fakeModel = false;
            rider.realModelID = roleConfigID;
            return rider;
        }

        GameObject Bind(Rider rider, ulong guid, int configId, GameObject asset, uint uid, ActorData? record, string? tag, int layer)
        {
            // The loaded asset is only a template, so each rider gets its own instance and the
            // asset stays unchanged.
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.tag = tag ?? m_objTag;
            go.layer = layer == -1 ? m_objLayer : layer;
            BuilderHelper.InitLogicObjComp(go, false, 0, 0f);
            rider.SetObject(guid, go, configId, record!);
            var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
            link.Init(rider);
            // Keeps the handle of the template's load on the instance, where it can still be found
            // after this call.
            link.resUID = uid;
            return go;
        }

        /// <summary>The model at its level-of-detail path in the background; one arriving late or twice is given back.</summary>
        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
        {
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            if (path == null)
            {
                asyncCB?.Invoke(null, null);
                return;
            }
            var logic = actor.m_gameObject;
            BuilderHelper.LoadResourcesAsync(GetPathWithLod(BuilderHelper.ModelPath(path), actor), (uid, asset) =>
            {
                // The m_modelObj test settles two requests for one logic object: the first to
                // arrive is attached, the second is unloaded and reports nulls. To swap a model,
                // clear m_modelObj before the new one arrives.
                if (asset == null || logic == null || actor.m_gameObject != logic || actor.m_modelObj != null)
                {
                    BuilderHelper.UnloadResource(ref uid);
                    asyncCB?.Invoke(null, null);
                    return;
                }
                var model = BuilderHelper.NormalModelInit(asset, logic, uid);
                if (model != null) Utility_GameObject.RecursiveSetLayerValAll(model.transform, logic.layer);
                actor.m_modelObj = model;
                actor.m_isResReady = true;
                actor.RefreshSelf(true);
                asyncCB?.Invoke(model, actor);
            });
        }

        public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer) { }

        public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => CreateActorObjAsync_Impl(roleConfigID, asyncCB);

        public GameObject? CreateActorObjSync(int roleConfigID) => CreateActorObjSync_Impl(roleConfigID);

        public void ReleaseActor(IActor actor)
        {
            // Actors of another type are left untouched, neither shut down nor pooled.
            if (actor is not Rider rider) return;
            rider.UninitAnimator();
            Rider.Recovery(rider);
        }
    }
}
