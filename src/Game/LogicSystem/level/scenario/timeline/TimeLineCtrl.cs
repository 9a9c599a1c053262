using Engine;
using NS_Actor;
using Zorv.ResourceSys;

namespace TimeLineModule
{
    /// <summary>Which actor plays a part of a cut scene; the scripts pick it.</summary>
    public enum ActorType
    {
        Hero = 0,
        CPLuckPerson = 1,
        Standby1 = 2,
        Standby2 = 3,
        Standby3 = 4,
        Other = 5,
    }

    public enum TimeLineState
    {
        None = 0,
        Playing = 1,
        Paused = 2,
        Stop = 3,
        End = 4,
    }

    /// <summary>One actor or scene object of a rebound track; the actor the scripts give is kept from the first ask.</summary>
    [Serializable]
    public class TimeLineActorData
    {
        public ActorType ActorType;
        public int ActorGroup;
        public string? GoPath;

        IActor? m_actor;

        public const string SwitchActorFunction = "scenario_timeline_builder.SwitchActor";

        /// <summary>The actor for <see cref="ActorType"/>: kept once the scripts give one, asked for again while they give none.</summary>
        public IActor? GetActor()
        {
            if (m_actor != null) return m_actor;
            // each ask lets go of its reference to the function, since a record may ask many times
            var r = Scenario.ScenarioLua.CallIf(SwitchActorFunction, true, (int)ActorType);
            m_actor = r is { Length: > 0 } ? r[0] as IActor : null;
            return m_actor;
        }

        /// <summary>The configuration id of the resolved actor, or -1 without one.</summary>
        public int GetConfigID() => GetActor() is { } a ? a.GetConfigID() : -1;
    }

    /// <summary>The actors or objects one named track of a timeline is rebound to.</summary>
    [Serializable]
    public class TrackData
    {
        public string Name = "";
        public TimeLineActorData[]? ActorDatas;

        /// <summary>True when every record's actor has the configuration id the record asks for (none for no records).</summary>
        public bool IsMatch()
        {
            if (ActorDatas is not { Length: > 0 }) return false;
            foreach (var d in ActorDatas)
                if (d == null || d.GetConfigID() != d.ActorGroup) return false;
            return true;
        }
    }

    /// <summary>How a timeline is set up: the camera blends into and out of it and the tracks to rebind.</summary>
    public class TimeLineData : Engine.Object
    {
        public CameraBlendDefinition StartBlendSytle = new(CameraBlendStyle.Cut, 2f);
        public CameraBlendDefinition EndBlendSytle = new(CameraBlendStyle.Cut, 2f);
        public TrackData[]? TrackArray;

        public TimeLineData() => OnEnable();

        /// <summary>
        /// A record written beside its timeline as JSON ({"StartBlendSytle": {"m_Style": 0, "m_Time": 2}, "TrackArray":
        /// [{"Name": "Heroes", "ActorDatas": [{"ActorType": 0, "ActorGroup": 100000, "GoPath": ""}]}]}), loaded through
        /// the resource manager; none (logged) when it is missing or malformed.
        /// </summary>
        public static TimeLineData? Load(string path)
        {
            TextAsset? text = null;
            try
            {
                text = Zorv.ResourceSys.ResourceManager.Instance?.LoadSyncImplicitly<TextAsset>(path);
            }
            catch (Exception e)
            {
                Debug.LogError("timeline data " + path + ": " + e.Message);
            }
            if (text == null)
            {
                Debug.LogError("timeline data not found: " + path);
                return null;
            }
            return FromJson(text.text, path);
        }

        public static TimeLineData? FromJson(string json, string name = "")
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(json);
                var j = doc.RootElement;
                var data = new TimeLineData { name = name };
                if (j.TryGetProperty("StartBlendSytle", out var sb)) data.StartBlendSytle = Blend(sb);
                if (j.TryGetProperty("EndBlendSytle", out var eb)) data.EndBlendSytle = Blend(eb);
                if (j.TryGetProperty("TrackArray", out var ta))
                    data.TrackArray = ta.EnumerateArray().Select(t => new TrackData
                    {
                        Name = t.TryGetProperty("Name", out var n) ? n.GetString() ?? "" : "",
                        ActorDatas = t.TryGetProperty("ActorDatas", out var ad)
                            ? ad.EnumerateArray().Select(a => new TimeLineActorData
                            {
                                ActorType = a.TryGetProperty("ActorType", out var at) ? (ActorType)at.GetInt32() : ActorType.Hero,
                                ActorGroup = a.TryGetProperty("ActorGroup", out var ag) ? ag.GetInt32() : 0,
                                GoPath = a.TryGetProperty("GoPath", out var gp) ? gp.GetString() : null,
                            }).ToArray()
                            : null,
                    }).ToArray();
                data.OnEnable();
                return data;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                Debug.LogError("timeline data " + name + " is malformed: " + e.Message);
                return null;
            }
        }

        static CameraBlendDefinition Blend(System.Text.Json.JsonElement e) => new(
            e.TryGetProperty("m_Style", out var s) ? (CameraBlendStyle)s.GetInt32() : CameraBlendStyle.Cut,
            e.TryGetProperty("m_Time", out var t) ? t.GetSingle() : 2f);

        /// <summary>Missing arrays become empty ones.</summary>
        public void OnEnable()
        {
            TrackArray ??= Array.Empty<TrackData>();
            foreach (var t in TrackArray)
                if (t != null) t.ActorDatas ??= Array.Empty<TimeLineActorData>();
        }
    }

    /// <summary>
    /// One running cut scene: rebinds the timeline's tracks to the level's actors and objects, switches the game
    /// camera to the timeline mode, and when the player stops tells the scripts and listeners, removes itself and
    /// puts the main camera back.
    /// </summary>
    public class TimeLineItem
    {
        public const string MSG_TIMELINE_ITEM_DISPOS = "MSG_TIMELINE_ITEM_DISPOS";

        static CameraBrain? s_brain;

        public string Name { get; set; } = "";
        public TimelinePlayer? Director { get; private set; }
        public TimeLineState mPlayState { get; private set; } = TimeLineState.None;
        public TimeLineData? InfoData;
        public Dictionary<string, TrackData>? TrackDataDic;
        public GameObject? timelineObj;
        public TimelineCamera? timelineCamera;
        public readonly Dictionary<GameObject, GameObject> timelineObj2HeroInstanceDict = new();

        // what the set-up hid, shown again when the item goes: a scene object outside the timeline would
        // otherwise stay hidden for the rest of the level
        readonly List<GameObject> m_hidden = new();
        readonly Action<TimelinePlayer> m_onStopped;

        public TimeLineItem() => m_onStopped = OnStopped;

        internal static CameraBrain? Brain => s_brain;

        static bool NotRelease => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        public void Init(GameObject? obj, TimeLineData? data)
        {
            if (s_brain == null)
            {
                var main = ThirdPersonCameraHall.mainCamera;
                if (main != null) s_brain = main.GetComponent<CameraBrain>() ?? main.gameObject.AddComponent<CameraBrain>();
            }
            if (obj != null) Director = obj.GetComponentInChildren<TimelinePlayer>(true);
            if (obj == null || Director == null || Director.playableAsset == null)
            {
                if (NotRelease) Debug.LogError("timeline资源出问题，请检查");
                mPlayState = TimeLineState.Stop;
                return;
            }
            CameraSet.Instance.ClearLayerCull();
            timelineObj = obj;
            if (obj.GetComponentInChildren<Camera>(true) != null && NotRelease)
                Debug.LogError("过场动画Timeline里不允许挂Camera组件！请联系对应美术解决！name=" + obj.name);
            Name = obj.name;
            InfoData = data;
            TrackDataDic = new Dictionary<string, TrackData>(StringComparer.Ordinal);
            InitTimeLineData();
            timelineCamera = ThirdPersonCameraHall.GetThirdPersonCamera()?.GetTimelineCamera(true);
            if (timelineCamera != null)
            {
                if (data != null)
                {
                    timelineCamera.m_StartBlendSytle = data.StartBlendSytle;
                    timelineCamera.m_EndBlendSytle = data.EndBlendSytle;
                }
                timelineCamera.m_Director = Director;
            }
            foreach (var track in Director.playableAsset.GetRootTracks().ToArray())
            {
                if (track is AnimationTrack) HandleAnimationTrack(track);
                if (!TrackDataDic.ContainsKey(track.name)) continue;
                switch (track)
                {
                    case ActivationTrack: HandleActivationTrack(track); break;
                    case GroupTrack: HandleGroupTrack(track); break;
                    case ComponentPlayableTrack: HandleComponentTrack(track); break;
                }
            }
            // after the component set-up, whose start and stop of the player must not end the item
            Director.stopped += m_onStopped;
        }

        void InitTimeLineData()
        {
            if (InfoData?.TrackArray is not { Length: > 0 } arr || TrackDataDic == null) return;
            foreach (var t in arr)
                if (t != null) TrackDataDic[t.Name ?? ""] = t;
        }

        public void Play()
        {
            if (Director == null || mPlayState == TimeLineState.Stop) return;
            Director.Play();
            mPlayState = TimeLineState.Playing;
        }

        public void Paused()
        {
            if (Director == null) return;
            Director.Pause();
            mPlayState = TimeLineState.Paused;
        }

        public void Stop()
        {
            if (Director == null) return;
            Director.Stop();
            mPlayState = TimeLineState.Stop;
        }

        public void SkipTimeLine()
        {
            if (Director == null) return;
            Director.time = Director.duration;
            mPlayState = TimeLineState.Stop;
        }

        void Hide(GameObject? go)
        {
            if (go == null || !go.activeSelf) return;
            go.SetActive(false);
            m_hidden.Add(go);
        }

        void HandleGroupTrack(TrackAsset group)
        {
            var r = TrackDataDic![group.name];
            var children = group.GetChildTracks().ToArray();
            if (r.IsMatch())
            {
                for (int i = 0; i < children.Length && i < r.ActorDatas!.Length; i++) ReplaceModel(children[i], r.ActorDatas[i]);
                group.muted = false;
                return;
            }
            group.muted = true;
            foreach (var child in children)
            {
                var b = Director!.GetGenericBinding(child);
                if (child is AnimationTrack && b is Animator a) Hide(a.gameObject);
                else if (child is ActivationTrack && b is GameObject g) Hide(g);
            }
        }

        public void HandleAnimationTrack(TrackAsset track)
        {
            if (TrackDataDic == null || !TrackDataDic.TryGetValue(track.name, out var r)) return;
            var former = Director!.GetGenericBinding(track) as GameObject;
            if (r.IsMatch())
            {
                var children = track.GetChildTracks().ToArray();
                for (int i = 0; i < children.Length && i < r.ActorDatas!.Length; i++) ReplaceModel(children[i], r.ActorDatas[i]);
                return;
            }
            foreach (var d in r.ActorDatas ?? Array.Empty<TimeLineActorData>())
            {
                if (string.IsNullOrEmpty(d?.GoPath)) continue;
                var go = GameObject.Find(d.GoPath);
                if (go == null)
                {
                    if (NotRelease) Debug.LogError("找不到设置的物体：" + d.GoPath);
                    continue;
                }
                Director.SetGenericBinding(track, go.GetComponent<Animator>() ?? go.AddComponent<Animator>());
                Hide(former);
            }
        }

        void HandleActivationTrack(TrackAsset track)
        {
            var r = TrackDataDic![track.name];
            if (r.ActorDatas is not { Length: > 0 }) return;
            foreach (var d in r.ActorDatas)
            {
                if (string.IsNullOrEmpty(d?.GoPath)) continue;
                var go = GameObject.Find(d.GoPath);
                if (go != null) Director!.SetGenericBinding(track, go);
                else if (NotRelease) Debug.LogError("找不到设置的物体：" + d.GoPath);
            }
        }

        public void HandleComponentTrack(TrackAsset track)
        {
            if (track is not ComponentPlayableTrack ct || TrackDataDic == null || !TrackDataDic.TryGetValue(track.name, out var r)) return;
            var datas = r.ActorDatas ?? Array.Empty<TimeLineActorData>();
            var controls = ct.template.controls;
            for (int i = 0; i < datas.Length; i++)
            {
                var d = datas[i];
                if (string.IsNullOrEmpty(d?.GoPath))
                {
                    Debug.LogError(string.Format("Track:{0} path为空", r.Name));
                    continue;
                }
                var go = GameObject.Find(d.GoPath);
                if (go == null)
                {
                    Debug.LogError(string.Format("物体{0}查找失败", d.GoPath));
                    continue;
                }
                string typeName = i < controls.Length ? controls[i].componentName ?? "" : "";
                Component? comp = null;
                foreach (var c in go.GetComponents<Component>())
                    if (c.GetType().Name == typeName)
                    {
                        comp = c;
                        break;
                    }
                if (comp == null)
                {
                    Debug.LogError(string.Format("物体{0}组件{1}查找失败", d.GoPath, typeName));
                    continue;
                }
                if (!Director!.IsGraphBuilt)
                {
                    // the mixer takes its table of references when a graph is first built
                    Director.Play();
                    Director.Stop();
                    Director.Graph?.GetRootPlayable(0)?.SetTime(0d);
                }
                ct.SetControlsObject(i, comp);
            }
        }

        /// <summary>Puts a copy of the live actor's model in place of the object the track drives.</summary>
        public void ReplaceModel(TrackAsset track, TimeLineActorData? actorData)
        {
            var binding = Director!.GetGenericBinding(track);
            var placement = binding is Animator an ? an.gameObject : binding as GameObject;
            if (placement == null || actorData == null) return;
            var actor = actorData.GetActor();
            if (actor == null) return;
            if (!timelineObj2HeroInstanceDict.TryGetValue(placement, out var copy))
            {
                var source = actor.GetObject()?.GetComponentInChildren<Animator>(true);
                if (source == null) return;
                copy = (GameObject)Engine.Object.Instantiate(source.gameObject);
                RefreshRenderer(copy, true);
                var pt = placement.transform;
                copy.transform.SetParent(pt.parent, false);
                copy.transform.position = pt.position;
                copy.transform.rotation = pt.rotation;
                copy.transform.localScale = pt.localScale;
                if (!copy.activeSelf) copy.SetActive(true);
                var ca = copy.GetComponentInChildren<Animator>(true);
                if (ca != null) ca.cullingMode = AnimatorCullingMode.AlwaysAnimate;
                timelineObj2HeroInstanceDict[placement] = copy;
            }
            // destroying the copy must release none of the actor's resources
            foreach (var m in copy.GetComponentsInChildren<LuaDestroyBundle>(true)) m.resUID = 0;
            var core = copy.GetComponentInChildren<AmoralCore>(true);
            if (core != null) Engine.Object.DestroyImmediate(core);
            var animator = copy.GetComponentInChildren<Animator>(true);
            if (track is AnimationTrack) Director.SetGenericBinding(track, animator);
            else if (track is ActivationTrack) Director.SetGenericBinding(track, animator != null ? animator.gameObject : copy);
            Hide(placement);
        }

        /// <summary>Enables or disables every renderer of the object and its children.</summary>
        public static void RefreshRenderer(GameObject? obj, bool visible)
        {
            if (obj == null) return;
            foreach (var r in obj.GetComponentsInChildren<Renderer>(true)) r.enabled = visible;
        }

        void OnStopped(TimelinePlayer player)
        {
            timelineCamera?.Stop();
            mPlayState = TimeLineState.Stop;
            var name = Name;
            LuaNotifier.Instance.dispatchCmd(MSG_TIMELINE_ITEM_DISPOS, name);
            Messenger.Broadcast(MSG_TIMELINE_ITEM_DISPOS, name);
            // only this item leaves: removing by name would dispose a later, still playing item of the same name
            // and leave this one undisposed
            if (TimeLineCtrl.Get(name) == this) TimeLineCtrl.Remove(name);
            else Dispose();
            CameraSet.Instance.ResetMainCamera();
        }

        public void Dispose()
        {
            var root = timelineObj != null ? timelineObj.transform : null;
            TrackDataDic?.Clear();
            TrackDataDic = null;
            mPlayState = TimeLineState.None;
            if (Director != null)
            {
                Director.stopped -= m_onStopped;
                if (timelineObj != null) Engine.Object.Destroy(timelineObj);
                timelineObj = null;
                Director = null;
            }
            foreach (var go in m_hidden)
                if (go != null) go.SetActive(true);
            m_hidden.Clear();
            // copies under the timeline object go with it; the others are removed here, else a frozen copy of the
            // actor's model would stand in the scene after the cut scene
            foreach (var copy in timelineObj2HeroInstanceDict.Values)
                if (copy != null && !IsUnder(copy.transform, root)) Engine.Object.Destroy(copy);
            timelineObj2HeroInstanceDict.Clear();
        }

        static bool IsUnder(Transform t, Transform? root)
        {
            for (var p = t; root != null && p != null; p = p.parent)
                if (p == root) return true;
            return false;
        }
    }

    /// <summary>The running cut scenes by the name of their timeline object.</summary>
    public static class TimeLineCtrl
    {
        public static readonly Dictionary<string, TimeLineItem> m_TimeLineDictionary = new(StringComparer.Ordinal);

        public static TimeLineItem InitTimeLine(GameObject? obj, TimeLineData? data)
        {
            var item = new TimeLineItem();
            item.Init(obj, data);
            // an item of the same name is replaced, not disposed: it ends itself when its player stops
            m_TimeLineDictionary[obj != null ? obj.name : ""] = item;
            return item;
        }

        internal static TimeLineItem? Get(string name) => m_TimeLineDictionary.GetValueOrDefault(name);

        public static void Remove(string name)
        {
            if (!m_TimeLineDictionary.Remove(name, out var item)) return;
            item.Dispose();
        }

        public static void Paused(string name)
        {
            if (m_TimeLineDictionary.TryGetValue(name, out var item)) item.Paused();
        }

        public static void Play(string name)
        {
            if (m_TimeLineDictionary.TryGetValue(name, out var item)) item.Play();
        }

        public static void Stop(string name)
        {
            if (!m_TimeLineDictionary.TryGetValue(name, out var item)) return;
            item.Stop();
            Remove(name);
        }
    }
}
