using Engine;

namespace TimeLineModule
{
    /// <summary>The fog clip: its behaviour is a new <see cref="FogBehaviour"/> holding the clip's eight values.</summary>
    public class FogAsset : PlayableAsset
    {
        public float FogStartDistance, FogEndDistance;
        public Color skyColor = Color.white;
        public Color equatorColor = Color.white;
        public Color groundColor = Color.black;
        public Vector3 ambientVector;
        public float AmbientBalance;
        public float cubeIntenstiy = 1f;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
        {
            var b = new FogBehaviour();
            b.FogStartDistance = FogStartDistance;
            b.FogEndDistance = FogEndDistance;
            b.skyColor = skyColor;
            b.equatorColor = equatorColor;
            b.groundColor = groundColor;
            b.ambientVector = ambientVector;
            b.AmbientBalance = AmbientBalance;
            b.cubeIntenstiy = cubeIntenstiy;
            return Playable.Create(graph, b);
        }
    }
}
