/*
 * Carries the fog, ambient and sun values that AreaFogChange saves, restores and blends. A
 * snapshot is filled from the live controller or light, or from the volume's own settings, and
 * later written back to them. For a blend, a scratch snapshot reads the live values, moves toward
 * a target with Lerp and is written back, so each step starts from whatever is live at that moment
 * and the target stays unchanged. A new fog setting has to be added to the read, the write, the
 * blend and the volume's InitSpecialInfo, or it will not travel with the others.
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
    /// <summary>A snapshot of the fog controller's settings.</summary>
    public class FogAttribute
    {
        /// <summary>
        /// These initial values last only until a read from a controller or InitSpecialInfo, which
        /// assigns each field, replaces them.
        /// </summary>
        public Color fogColor = Color.white;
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
        /// With no controller this returns early and the snapshot keeps what it had: the initial
        /// values in a new one, the last reading in a reused one.
        /// </summary>
        public void GetFogAttribute(FogController? controller)
        {
            if (controller == null) return;
            fogColor = controller.fogColor;
            fogStartDistance = controller.fogStartDistance;
            fogEndDistance = controller.fogEndDistance;
            heightAtt = controller.heightAtt;
            heightStart = controller.heightStart;
            rayleighColor = controller.rayleighColor;
            mieColor = controller.mieColor;
            heightDensity = controller.heightDensity;
            scatterVerticalAngle = controller.scatterVerticalAngle;
            scatterHorizonalAngle = controller.scatterHorizonalAngle;
            shadowColor = controller.shadowColor;
            cameraLightColor = controller.cameraLightColor;
            characterMainLightColor = controller.characterMainLightColor;
            characterMainLightIntensity = controller.characterMainLightIntensity;
            addLightColor = controller.addLightColor;
            eyeLightDir1 = controller.eyeLightDir1;
            eyeLightDir2 = controller.eyeLightDir2;
            ambientMode = controller.ambientMode;
            skyColor = controller.skyColor;
            equatorColor = controller.equatorColor;
            groundColor = controller.groundColor;
            ambientVector = controller.ambientVector;
            AmbientBalance = controller.AmbientBalance;
            cube = controller.cube;
            cubeIntenstiy = controller.cubeIntenstiy;
        }

        /// <summary>
        /// Writes each field, including any that were never read or set, so fill the snapshot
        /// first. The null check lets the volume's methods without transition pass FogController on
        /// unchecked.
        /// </summary>
        public void SetFogController(FogController? controller)
        {
            if (controller == null) return;
            controller.fogColor = fogColor;
            controller.fogStartDistance = fogStartDistance;
            controller.fogEndDistance = fogEndDistance;
            controller.heightAtt = heightAtt;
            controller.heightStart = heightStart;
            controller.rayleighColor = rayleighColor;
            controller.mieColor = mieColor;
            controller.heightDensity = heightDensity;
            controller.scatterVerticalAngle = scatterVerticalAngle;
            controller.scatterHorizonalAngle = scatterHorizonalAngle;
            controller.shadowColor = shadowColor;
            controller.cameraLightColor = cameraLightColor;
            controller.characterMainLightColor = characterMainLightColor;
            controller.characterMainLightIntensity = characterMainLightIntensity;
            controller.addLightColor = addLightColor;
            controller.eyeLightDir1 = eyeLightDir1;
            controller.eyeLightDir2 = eyeLightDir2;
            controller.ambientMode = ambientMode;
            controller.skyColor = skyColor;
            controller.equatorColor = equatorColor;
            controller.groundColor = groundColor;
            controller.ambientVector = ambientVector;
            controller.AmbientBalance = AmbientBalance;
            controller.cube = cube;
            controller.cubeIntenstiy = cubeIntenstiy;
        }

        /// <summary>Colours and distances move toward the target by t (clamped); the rest is taken from it at once.</summary>
        public void Lerp(FogAttribute target, float t)
        {
            fogColor = Color.Lerp(fogColor, target.fogColor, t);
            // From 50 toward 5, t = 0.2 gives 50 - 45 * 0.2 = 41. The result replaces the field,
            // so a second call goes on from 41, not from 50.
            fogStartDistance = Mathf.Lerp(fogStartDistance, target.fogStartDistance, t);
            fogEndDistance = Mathf.Lerp(fogEndDistance, target.fogEndDistance, t);
            heightAtt = Mathf.Lerp(heightAtt, target.heightAtt, t);
            heightStart = Mathf.Lerp(heightStart, target.heightStart, t);
            rayleighColor = Color.Lerp(rayleighColor, target.rayleighColor, t);
            mieColor = Color.Lerp(mieColor, target.mieColor, t);
            heightDensity = Mathf.Lerp(heightDensity, target.heightDensity, t);
            scatterVerticalAngle = Mathf.Lerp(scatterVerticalAngle, target.scatterVerticalAngle, t);
            scatterHorizonalAngle = Mathf.Lerp(scatterHorizonalAngle, target.scatterHorizonalAngle, t);
            shadowColor = Color.Lerp(shadowColor, target.shadowColor, t);
            cameraLightColor = Color.Lerp(cameraLightColor, target.cameraLightColor, t);
            characterMainLightColor = Color.Lerp(characterMainLightColor, target.characterMainLightColor, t);
            // Shares t with the colour above, so the character light's brightness and colour move
            // in step.
            characterMainLightIntensity = Mathf.Lerp(characterMainLightIntensity, target.characterMainLightIntensity, t);
            addLightColor = Color.Lerp(addLightColor, target.addLightColor, t);
            // The eye light directions ignore t and jump to the target on the first step.
            eyeLightDir1 = target.eyeLightDir1;
            eyeLightDir2 = target.eyeLightDir2;
            // A mode has no value in between: it changes on the first step, while the sky, equator
            // and ground colours below are still close to their old values.
            ambientMode = target.ambientMode;
            skyColor = Color.Lerp(skyColor, target.skyColor, t);
            equatorColor = Color.Lerp(equatorColor, target.equatorColor, t);
            groundColor = Color.Lerp(groundColor, target.groundColor, t);
            // From here to the end the target's values are again taken whole: a balance of 0.5
            // with a target of 0.8 is 0.8 after the first step, however small t is.
            ambientVector = target.ambientVector;
            AmbientBalance = target.AmbientBalance;
            cube = target.cube;
            cubeIntenstiy = target.cubeIntenstiy;
        }
    }

    /// <summary>A snapshot of a light: intensity, colour and its Euler angles.</summary>
    public class LightAttribute
    {
        public float lightIntensity = 1f;
        public Color lightColor = Color.white;
        public bool changeAngle;
        public Vector3 lightAngle = new(75f, 40f, -20f);

        /// <summary>
        /// Without a light the snapshot keeps its previous values. The angles are read as Euler
        /// degrees so that Lerp can blend them one axis at a time.
        /// </summary>
        public void GetLightAttribute(Light? light)
        {
            if (light == null) return;
            lightIntensity = light.intensity;
            lightColor = light.color;
            lightAngle = light.transform.eulerAngles;
        }

        /// <summary>
        /// Intensity and colour are written on each call, the rotation only when changeTrans is
        /// set. A caller that passes false leaves the light pointing where it was, although
        /// lightAngle holds a value.
        /// </summary>
        public void SetLight(Light? light, bool changeTrans)
        {
            if (light == null) return;
            light.intensity = lightIntensity;
            light.color = lightColor;
            // Rebuilds the whole rotation from the three angles, so all of them must be filled,
            // even if only one is meant to differ.
            if (changeTrans) light.transform.rotation = Rotation.Euler(lightAngle.X, lightAngle.Y, lightAngle.Z);
        }

        /// <summary>Angles blend as plain numbers, without wrapping at 360.</summary>
        public void Lerp(LightAttribute target, float t)
        {
            lightIntensity = Mathf.Lerp(lightIntensity, target.lightIntensity, t);
            lightColor = Color.Lerp(lightColor, target.lightColor, t);
            // Each axis takes the numeric path: from 350 to 10 at t = 0.5 gives 180, not 0. Choose
            // target angles numerically close to the light's own for a short turn.
            lightAngle = new Vector3(Mathf.Lerp(lightAngle.X, target.lightAngle.X, t), Mathf.Lerp(lightAngle.Y, target.lightAngle.Y, t), Mathf.Lerp(lightAngle.Z, target.lightAngle.Z, t));
        }
    }
}
