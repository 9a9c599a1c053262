/*
 * Hands the game's own track types and their clip types to the engine's TimelineTypes registry, in
 * one static method whose flag lets the list run once per process.
 */
using Engine;

namespace TimeLineModule
{
    /// <summary>The game's track and clip types that timeline files may name.</summary>
    public static class TimelineTrackTypes
    {
        /// <summary>
        /// 0 until the first call of Register, 1 from then on; nothing sets it back.
        /// </summary>
        static int s_done;

        public static void Register()
        {
            // Exchange stores 1 and returns the former value in one atomic step: the first caller
            // gets 0 and goes on, a later or simultaneous one gets 1 and leaves.
            if (Interlocked.Exchange(ref s_done, 1) == 1) return;
            TimelineTypes.RegisterTrack<ScreenAlphaTrack>();
            TimelineTypes.RegisterClip<ScreenAlphaAsset>();
            TimelineTypes.RegisterTrack<QTETrack>();
            TimelineTypes.RegisterClip<QTEAsset>();
            TimelineTypes.RegisterTrack<TimeDilationTrack>();
            // Clip types end in Asset or Clip; both kinds go through RegisterClip, next to their
            // track.
            TimelineTypes.RegisterClip<TimeDilationClip>();
            TimelineTypes.RegisterTrack<TimeLineStopOrPauseTrack>();
            TimelineTypes.RegisterClip<TimeLineStopOrPauseAsset>();
            TimelineTypes.RegisterTrack<PlayEffectTrack>();
            TimelineTypes.RegisterClip<PlayEffectAsset>();
            TimelineTypes.RegisterTrack<PlayActorEffectTrack>();
            TimelineTypes.RegisterClip<PlayActorEffectAsset>();
            TimelineTypes.RegisterTrack<PlaySoundTrack>();
            TimelineTypes.RegisterClip<PlaySoundAsset>();
            TimelineTypes.RegisterTrack<FogTrack>();
            TimelineTypes.RegisterClip<FogAsset>();
            TimelineTypes.RegisterTrack<PostProcessTrack>();
            TimelineTypes.RegisterClip<PostProcessClip>();
            TimelineTypes.RegisterTrack<RotateAroundTrack>();
            TimelineTypes.RegisterClip<RotateAroundClip>();
            // TimeLineItem.Init tests root tracks for this type and, when the timeline data names
            // the track, HandleComponentTrack points its controls at scene components.
            TimelineTypes.RegisterTrack<ComponentPlayableTrack>();
            TimelineTypes.RegisterClip<ComponentPlayableAsset>();
            TimelineTypes.RegisterTrack<MaterialPlayableTrack>();
            TimelineTypes.RegisterClip<MaterialPlayableAsset>();
            TimelineTypes.RegisterTrack<LightControlTrack>();
            TimelineTypes.RegisterClip<LightControlClip>();
            TimelineTypes.RegisterTrack<ShadowParamTrack>();
            TimelineTypes.RegisterClip<ShadowParamClip>();
            TimelineTypes.RegisterTrack<CameraShakeTrack>();
            TimelineTypes.RegisterClip<CameraShakeClip>();
        }
    }
}
