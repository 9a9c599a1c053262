/*
 * Holds the timeline behaviours that change what is rendered: a post-processing fade, the
 * placement of an object around a centre, and the scrolling of one material. The post-processing
 * mixer passes each clip's progress to that clip's behaviour, which owns a temporary volume from
 * play until pause. The placement mixer keeps the scene references in its own template and takes
 * only distances and curves from the clips. The material behaviour stands alone and works from the
 * object assigned to it.
 */
using Engine;

namespace TimeLineModule
{
    /// <summary>Fades a post-processing profile in and out along each clip through a global volume of its own.</summary>
    public class PostProcessTrack : TrackAsset
    {
        public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
            => Playable.Create(graph, new PostProcessMixerBehaviour(), inputCount);
    }

    public class PostProcessClip : PlayableAsset
    {
        public PostProcessBehaviour template = new();

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<PostProcessBehaviour>());
    }

    public class PostProcessBehaviour : PlayableBehaviour
    {
        /// <summary>
        /// Owned by this behaviour: created on play, destroyed on pause and null in between.
        /// </summary>
        public Volume? volume;
        public VolumeProfile? profile;
        public int layer;
        public AnimationCurve weightCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // The volume check keeps a second play without a pause from creating another object
            // and losing track of the first.
            if (profile == null || volume != null) return;
            var go = new GameObject("PostProcessBehaviourVolume [Profile " + profile.name + "]")
            {
                layer = layer,
                hideFlags = HideFlags.DontSave | HideFlags.NotEditable | HideFlags.DontUnloadUnusedAsset,
            };
            volume = go.AddComponent<Volume>();
            // Starts without influence, so the profile cannot show at full strength before the
            // mixer sets the first weight.
            volume.weight = 0f;
            volume.priority = 1f;
            volume.isGlobal = true;
            volume.profile = profile;
        }

        public override void OnBehaviourPause(Playable playable, FrameData info)
        {
            if (volume == null) return;
            // The whole object was created for this volume, so it goes too. Clearing the field
            // afterwards lets the next play build a new one.
            Engine.Object.DestroyImmediate(volume.gameObject);
            volume = null;
        }

        public void ChangeWeight(float progress)
        {
            if (volume != null) volume.weight = weightCurve.Evaluate(progress);
        }
    }

    public class PostProcessMixerBehaviour : PlayableBehaviour
    {
        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            for (int i = 0; i < playable.GetInputCount(); i++)
            {
                // The input weight only decides whether a clip is updated; it does not scale the
                // volume. A skipped clip's volume keeps its last weight until the pause destroys
                // it.
                if (Mathf.Approximately(playable.GetInputWeight(i), 0f)) continue;
                if (playable.GetInput(i) is not { Behaviour: PostProcessBehaviour b } clip) continue;
                double d = clip.GetDuration();
                // At 1.5 seconds into a 6 second clip the progress is 0.25. A clip without
                // duration uses 0, avoiding a division by zero.
                b.ChangeWeight(d > 0d ? (float)(clip.GetTime() / d) : 0f);
            }
        }
    }

    /// <summary>Places an object on the line from a target through a centre, at a distance blended over the clips.</summary>
    public class RotateAroundTrack : TrackAsset
    {
        public RotateAroundMixerBehaviour template = new();

        public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
            => Playable.Create(graph, template.CloneAs<RotateAroundMixerBehaviour>(), inputCount);
    }

    public class RotateAroundClip : PlayableAsset
    {
        public RotateAroundBehaviour template = new();

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<RotateAroundBehaviour>());
    }

    /// <summary>
    /// Used in two roles: the mixer's copy supplies the transforms and the look-at switch, while
    /// the clips' copies supply the distance settings and the curve. Transforms set on a clip are
    /// not read by the mixer.
    /// </summary>
    public class RotateAroundBehaviour : PlayableBehaviour
    {
        public ExposedReference<Transform> targetTrans;
        public ExposedReference<Transform> rotateTrans;
        public ExposedReference<Transform> aroundTrans;
        /// <summary>
        /// A multiple of the vector from target to centre, not a length; fixedDistance is the one
        /// that is a length.
        /// </summary>
        public float distance;
        public bool isfixedDistance;
        public float fixedDistance;
        public AnimationCurve curve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        public bool isLootAt;
        public ExposedReference<Transform> lookAtTrans;
    }

    public class RotateAroundMixerBehaviour : PlayableBehaviour
    {
        public RotateAroundBehaviour behaviour = new();

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            var resolver = playable.GetGraph().GetResolver();
            var around = behaviour.aroundTrans.Resolve(resolver);
            var target = behaviour.targetTrans.Resolve(resolver);
            var moved = behaviour.rotateTrans.Resolve(resolver);
            // All three transforms are required, and a missing one leaves the object where it was.
            if (around == null || target == null || moved == null) return;
            int n = playable.GetInputCount();
            // with no clips there is nothing to average
            if (n == 0) return;
            float sum = 0f, heaviest = 0f;
            bool isFixed = false;
            float fixedDistance = 0f;
            for (int i = 0; i < n; i++)
            {
                if (playable.GetInput(i) is not { Behaviour: RotateAroundBehaviour b } clip) continue;
                float w = playable.GetInputWeight(i);
                double d = clip.GetDuration();
                float p = d > 0d ? (float)(clip.GetTime() / d) : 0f;
                sum += w * b.distance * b.curve.Evaluate(p);
                // The fixed-distance settings are not blended but taken from the heaviest clip. On
                // a tie the earlier input wins, and with no positive weight the scaled distance is
                // used.
                if (w > heaviest)
                {
                    heaviest = w;
                    isFixed = b.isfixedDistance;
                    fixedDistance = b.fixedDistance;
                }
            }
            var a = around.position;
            // Points from the target to the centre, so adding the offset carries the object past
            // the centre, away from the target.
            var along = a - target.position;
            // Normalizing a zero vector would give NaN, so a target exactly on the centre puts the
            // object on the centre as well. The scaled form divides by the number of inputs, not
            // by their weights: one clip at weight 1 and distance 3 beside an idle one gives 3 / 2
            // = 1.5. With the target at 0 and the centre at 4, the object lands at 4 + 6 = 10.
            var offset = isFixed
                ? (along.LengthSquared() > 0f ? Vector3.Normalize(along) * fixedDistance : Vector3.Zero)
                : along * (sum / n);
            moved.position = a + offset;
            // The lookAtTrans object is the one that turns, and it faces the target. This comes
            // after the move so that it turns from the new position if it is the moved object.
            if (behaviour.isLootAt && behaviour.lookAtTrans.Resolve(resolver) is { } look) look.LookAt(target);
        }
    }

    /// <summary>Scrolls the leaf material of one scenario's model before each frame's evaluation.</summary>
    public class S_300001PlayableBehaviour : PlayableBehaviour
    {
        public const string MaterialName = "b2_mc002_leaf_face_01";

        public GameObject? m_go;
        public Vector2 offset;
        /// <summary>
        /// Cached after the first match. While it is null, the search is repeated each frame, so a
        /// model that loads late is still found.
        /// </summary>
        public Material? mat;

        public override void PrepareFrame(Playable playable, FrameData info)
        {
            if (m_go == null) return;
            if (mat == null)
            {
                // Passing true includes inactive children, but only the first skinned renderer
                // found is examined.
                var smr = m_go.GetComponentInChildren<SkinnedMeshRenderer>(true);
                if (smr != null)
                    foreach (var m in smr.sharedMaterials)
                        if (m != null && m.name == MaterialName)
                        {
                            // This is the shared material, so the offset shows on other renderers
                            // using it too.
                            mat = m;
                            break;
                        }
            }
            // The offset field is read again each frame, so changing it between frames is what
            // makes the texture move.
            mat?.SetTextureOffset("_MainTex", offset);
        }
    }
}
