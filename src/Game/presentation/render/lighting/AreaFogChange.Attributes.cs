/*
 * Holds snapshots of the fog controller's settings and of a light, which AreaFogChange uses to
 * blend between its usual and special sets. On each frame of a change it reads the live values
 * into a temporary state, moves that state toward the target with Lerp and writes it back. The
 * states keep no link to the controller or light they were read from, so nothing changes in the
 * scene until SetFogController or SetLight is called. Lerp alters the state it is called on and
 * leaves the target as it was.
 */
using Engine;

/// <summary>How the fog controller builds its ambient light.</summary>
public enum XAmbientMode
{
    Trilight = 0,
    Vector = 1,
    TrilightVector = 2,
}

public partial class AreaFogChange
{
    /// <summary>One fog state: the fog controller's settings, read, written and blended as one.</summary>
    public sealed class FogAttribute
    {
        /// <summary>
        /// These values stand until GetFogAttribute reads a controller. A new setting must be added
        /// to the controller and to the read, write and Lerp methods here: if the read misses it, a
        /// blend writes this initial value over the live one.
        /// </summary>
        public Color fogColor = Color.white;
        /// <summary>
        /// A fresh state starts its fog at 5, while a fresh FogController starts at 50.
        /// </summary>
        public float fogStartDistance = 5f;
        public float fogEndDistance = 600f;
        public float heightAtt = 200f;
        public float heightStart;
        public Color rayleighColor = new(0f, 0.125f, 0.33f, 1f);
        public Color mieColor = new(0f, 0.125f, 0.33f, 1f);
        public float heightDensity = 1.3f;
        public float scatterVerticalAngle = 150f;
        public float scatterHorizonalAngle;
        public Color shadowColor = Color.black;
        public Color cameraLightColor = new(1f, 1f, 1f, 0f);
        public Color characterMainLightColor = new(1f, 1f, 1f, 0f);
        public float characterMainLightIntensity = 1f;
        public Color addLightColor = new(1f, 1f, 1f, 0f);
        public Vector2 eyeLightDir1 = new(90f, 0f);
        public Vector2 eyeLightDir2 = new(90f, 0f);
        public XAmbientMode ambientMode = XAmbientMode.Trilight;
        public Color skyColor = Color.white;
        public Color equatorColor = Color.white;
        public Color groundColor = Color.black;
        public Vector3 ambientVector = new(0.25f, 0.25f, 0.25f);
        public float AmbientBalance = 0.5f;
        public Texture? cube;
        public float cubeIntenstiy = 1f;

        /// <summary>
        /// With no controller the state keeps what it held, so a usual set read in a scene without
        /// one stays at its initial or serialized values.
        /// </summary>
        public void GetFogAttribute(FogController? f)
        {
            if (f == null) return;
            fogColor = f.fogColor; fogStartDistance = f.fogStartDistance; fogEndDistance = f.fogEndDistance;
            heightAtt = f.heightAtt; heightStart = f.heightStart; rayleighColor = f.rayleighColor; mieColor = f.mieColor;
            heightDensity = f.heightDensity; scatterVerticalAngle = f.scatterVerticalAngle; scatterHorizonalAngle = f.scatterHorizonalAngle;
            shadowColor = f.shadowColor; cameraLightColor = f.cameraLightColor; characterMainLightColor = f.characterMainLightColor;
            characterMainLightIntensity = f.characterMainLightIntensity; addLightColor = f.addLightColor;
            eyeLightDir1 = f.eyeLightDir1; eyeLightDir2 = f.eyeLightDir2; ambientMode = f.ambientMode;
            skyColor = f.skyColor; equatorColor = f.equatorColor; groundColor = f.groundColor; ambientVector = f.ambientVector;
            // The cube is copied as a reference, so state and controller share one texture.
            AmbientBalance = f.AmbientBalance; cube = f.cube; cubeIntenstiy = f.cubeIntenstiy;
        }

        /// <summary>
        /// Overwrites the whole set, not just the blended values, so the state should first be
        /// filled by a read or hold a complete set of its own.
        /// </summary>
        public void SetFogController(FogController? f)
        {
            if (f == null) return;
            f.fogColor = fogColor; f.fogStartDistance = fogStartDistance; f.fogEndDistance = fogEndDistance;
            f.heightAtt = heightAtt; f.heightStart = heightStart; f.rayleighColor = rayleighColor; f.mieColor = mieColor;
            f.heightDensity = heightDensity; f.scatterVerticalAngle = scatterVerticalAngle; f.scatterHorizonalAngle = scatterHorizonalAngle;
            f.shadowColor = shadowColor; f.cameraLightColor = cameraLightColor; f.characterMainLightColor = characterMainLightColor;
            f.characterMainLightIntensity = characterMainLightIntensity; f.addLightColor = addLightColor;
            f.eyeLightDir1 = eyeLightDir1; f.eyeLightDir2 = eyeLightDir2; f.ambientMode = ambientMode;
            f.skyColor = skyColor; f.equatorColor = equatorColor; f.groundColor = groundColor; f.ambientVector = ambientVector;
            f.AmbientBalance = AmbientBalance; f.cube = cube; f.cubeIntenstiy = cubeIntenstiy;
        }

        /// <summary>Colours and distances move by t (clamped to [0, 1]); the eye light directions, the ambient mode
        /// and vector, the balance and the reflection cube are taken from the target at once.</summary>
        public void Lerp(FogAttribute to, float t)
        {
            // The start of each step is the state's present value, not the value at the start of
            // the change. As AreaFogChange reads the live values again each frame, its steps
            // compound: from 50 toward 5, t = 0.1 gives 45.5 and then t = 0.2 gives 37.4. The last
            // t may exceed 1, such as 5.02 / 5 = 1.004, and the clamp makes it land on the target.
            fogColor = Color.Lerp(fogColor, to.fogColor, t);
            fogStartDistance = Mathf.Lerp(fogStartDistance, to.fogStartDistance, t);
            fogEndDistance = Mathf.Lerp(fogEndDistance, to.fogEndDistance, t);
            heightAtt = Mathf.Lerp(heightAtt, to.heightAtt, t);
            heightStart = Mathf.Lerp(heightStart, to.heightStart, t);
            rayleighColor = Color.Lerp(rayleighColor, to.rayleighColor, t);
            mieColor = Color.Lerp(mieColor, to.mieColor, t);
            heightDensity = Mathf.Lerp(heightDensity, to.heightDensity, t);
            scatterVerticalAngle = Mathf.Lerp(scatterVerticalAngle, to.scatterVerticalAngle, t);
            scatterHorizonalAngle = Mathf.Lerp(scatterHorizonalAngle, to.scatterHorizonalAngle, t);
            shadowColor = Color.Lerp(shadowColor, to.shadowColor, t);
            cameraLightColor = Color.Lerp(cameraLightColor, to.cameraLightColor, t);
            characterMainLightColor = Color.Lerp(characterMainLightColor, to.characterMainLightColor, t);
            characterMainLightIntensity = Mathf.Lerp(characterMainLightIntensity, to.characterMainLightIntensity, t);
            addLightColor = Color.Lerp(addLightColor, to.addLightColor, t);
            skyColor = Color.Lerp(skyColor, to.skyColor, t);
            equatorColor = Color.Lerp(equatorColor, to.equatorColor, t);
            groundColor = Color.Lerp(groundColor, to.groundColor, t);
            // From here on t plays no part: the first step of a change already sets these, however
            // small t is. The mode and the texture have no values in between, and the cube's
            // intensity switches together with its cube.
            eyeLightDir1 = to.eyeLightDir1;
            eyeLightDir2 = to.eyeLightDir2;
            ambientMode = to.ambientMode;
            ambientVector = to.ambientVector;
            AmbientBalance = to.AmbientBalance;
            cube = to.cube;
            cubeIntenstiy = to.cubeIntenstiy;
        }
    }

    /// <summary>One sun state: intensity, colour and Euler angles.</summary>
    public sealed class LightAttribute
    {
        public float lightIntensity = 1f;
        public Color lightColor = Color.white;
        public bool changeAngle;
        /// <summary>
        /// Euler angles in degrees, replaced when a light is read.
        /// </summary>
        public Vector3 lightAngle = new(75f, 40f, -20f);

        /// <summary>
        /// With no light the state stays as it was.
        /// </summary>
        public void GetLightAttribute(Light? light)
        {
            if (light == null) return;
            lightIntensity = light.intensity;
            lightColor = light.color;
            lightAngle = light.transform.eulerAngles;
        }

        /// <summary>
        /// The caller decides through changeTrans whether the rotation is written; AreaFogChange
        /// passes its own changeAngle.
        /// </summary>
        public void SetLight(Light? light, bool changeTrans)
        {
            if (light == null) return;
            light.intensity = lightIntensity;
            light.color = lightColor;
            // When this is skipped the light keeps its rotation, and the next read picks up that
            // rotation again, so blended angles do not build up.
            if (changeTrans) light.transform.eulerAngles = lightAngle;
        }

        /// <summary>Intensity and colour move by t; each angle turns the short way round (350° to 10° passes 0°).</summary>
        public void Lerp(LightAttribute to, float t)
        {
            // As with the fog, each step starts from the present value and compounds when the
            // light is read again every frame.
            lightIntensity = Mathf.Lerp(lightIntensity, to.lightIntensity, t);
            lightColor = Color.Lerp(lightColor, to.lightColor, t);
            // Each axis turns by itself. Angles a full turn apart count as equal: from 340 toward
            // -20 the difference is 0, so the angle stays at 340.
            lightAngle = new Vector3(Mathf.LerpAngle(lightAngle.X, to.lightAngle.X, t), Mathf.LerpAngle(lightAngle.Y, to.lightAngle.Y, t), Mathf.LerpAngle(lightAngle.Z, to.lightAngle.Z, t));
        }
    }
}
