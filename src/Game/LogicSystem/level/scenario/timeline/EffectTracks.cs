/*
 * Starts effects and sounds at the moment a timeline clip begins. Each asset copies its settings
 * into a new behaviour, whose OnBehaviourPlay does the work once and does nothing in a preview
 * graph. Effect ids go through TimelineEffects.TryRow, which supplies the resource name and
 * lifetime. An actor effect is mounted directly on the hero for id 0; for other ids the behaviour
 * sends itself with a script message, and MountEffect can then be called with the chosen actor.
 */
using Engine;
using NS_Actor;

namespace TimeLineModule
{
    static class TimelineEffects
    {
        /// <summary>The effect row, or none when the id has no valid row.</summary>
        public static bool TryRow(int effectId, out string name, out float lifetime)
        {
            // The unchecked cast lets a negative id wrap instead of throwing: -1 becomes
            // 4294967295, which is then looked up like any other id.
            var row = NS_DataCenter.ResBinData.Instance.GetEffectCfgByID(unchecked((uint)effectId));
            name = "";
            lifetime = 0f;
            if (row.Invalid()) return false;
            name = row.effectName;
            // Scales the table's integer by a thousandth, so 2500 becomes 2.5.
            lifetime = row.lastTime * 0.001f;
            return true;
        }

        public static bool InGame(Playable p) => !p.GetGraph().IsPreview;
    }

    /// <summary>A configured effect started at a world position when its clip starts.</summary>
    public class PlayEffectTrack : TrackAsset { }

    public class PlayEffectAsset : PlayableAsset
    {
        public int EffectID;
        public Vector3 Dir = Vector3.One;
        public Vector3 Pos;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
            => Playable.Create(graph, new PlayEffectBehaviour { EffectID = EffectID, Dir = Dir, Pos = Pos });
    }

    public class PlayEffectBehaviour : PlayableBehaviour
    {
        public int EffectID;
        public Vector3 Dir = Vector3.One;
        public Vector3 Pos;

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            if (!TimelineEffects.InGame(playable)) return;
            var ctrl = LevelActorMgr.Instance.GetHero()?.actorEffectCtrl;
            // Without a hero, an effect controller or a valid row the clip passes silently. The
            // hero is needed even for a fixed position because the effect is started through the
            // hero's controller.
            if (ctrl == null || !TimelineEffects.TryRow(EffectID, out var name, out var life)) return;
            ctrl.AddEffect2Pos(0, life, 0f, name, Dir, Pos, true, null, null);
        }
    }

    /// <summary>A configured effect on an actor: the hero for id 0, else the actor the scripts pick.</summary>
    public class PlayActorEffectTrack : TrackAsset { }

    public class PlayActorEffectAsset : PlayableAsset
    {
        public int ActorID;
        public int EffectID;
        public EnumBone HangPoint = EnumBone.eRoot;
        public bool Follow = true;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
            => Playable.Create(graph, new PlayActorEffectBehaviour { ActorID = ActorID, EffectID = EffectID, HangPoint = HangPoint, Follow = Follow });
    }

    public class PlayActorEffectBehaviour : PlayableBehaviour
    {
        public const string MSG_USEQUENCE_ACTOR_EFFECT_SHOW = "MSG_USEQUENCE_ACTOR_EFFECT_SHOW";

        /// <summary>
        /// These values are exposed as properties on the object that goes out with the message, so
        /// a receiver can read them or call MountEffect.
        /// </summary>
        public int ActorID { get; set; }
        public int EffectID { get; set; }
        public EnumBone HangPoint { get; set; } = EnumBone.eRoot;
        public bool Follow { get; set; } = true;

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            if (!TimelineEffects.InGame(playable)) return;
            // Id 0 needs no lookup and is handled at once. Otherwise the message carries the id
            // and this behaviour, and nothing is mounted here.
            if (ActorID == 0) MountEffect(LevelActorMgr.Instance.GetHero());
            else LuaNotifier.Instance.dispatchCmd(MSG_USEQUENCE_ACTOR_EFFECT_SHOW, ActorID, this);
        }

        /// <summary>Starts the effect on the actor: riding the bone, or left where the bone is.</summary>
        public void MountEffect(IActor? actor)
        {
            // Accepts a null actor and does nothing, so callers can pass on the result of a failed
            // lookup.
            var ctrl = actor?.actorEffectCtrl;
            if (actor == null || ctrl == null || !TimelineEffects.TryRow(EffectID, out var name, out var life)) return;
            // A following effect is given the bone itself, so no position is worked out and the
            // method ends here.
            if (Follow)
            {
                ctrl.AddEffect2Actor(0, life, 0f, name, HangPoint, true, 0f, false, null, null);
                return;
            }
            // The actor's own position and direction are the fallback when it has no avatar data
            // or lacks the bone. A bone that is found replaces both, so the two never come from
            // different sources.
            var pos = actor.GetPosition();
            var dir = actor.GetDir();
            var bone = actor.AvatarDataCtrl?.GetTransformByEnum(HangPoint);
            if (bone != null)
            {
                pos = bone.position;
                dir = bone.forward;
            }
            // The pose is read once at this point; later movement of the actor does not reach the
            // effect.
            ctrl.AddEffect2Pos(0, life, 0f, name, dir, pos, true, null, null);
        }
    }

    /// <summary>A sound played on the camera when its clip starts.</summary>
    public class PlaySoundTrack : TrackAsset { }

    public class PlaySoundAsset : PlayableAsset
    {
        public string soundRes = "";

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, new PlaySoundBehaviour { soundRes = soundRes });
    }

    public class PlaySoundBehaviour : PlayableBehaviour
    {
        public string soundRes = "";

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // An empty name is treated as a clip without sound and returns before the audio system
            // is touched.
            if (string.IsNullOrEmpty(soundRes) || !TimelineEffects.InGame(playable)) return;
            AudioSys.Instance.PlaySound(soundRes, 13, false);
        }
    }

    /// <summary>Fog and ambient light held for the length of each clip (<see cref="FogAsset"/>).</summary>
    public class FogTrack : TrackAsset { }
}
