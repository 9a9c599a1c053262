namespace NS_Level
{
    /// <summary>A band of a measured quantity and the value it stands for; the device grading looks measurements up in lists of them.</summary>
    public class LevelValue
    {
        public float mLow = -1;
        public float mHigh = -1;
        public float mValue = -1;

        /// <summary>mLow ≤ v &lt; mHigh, or for a one-point band (mLow = mHigh) v equal to it.</summary>
        public bool InRange(float v) => dataconfig.DeviceGrading.InRange(v, mLow, mHigh);

        /// <summary>The value of the first band holding <paramref name="v"/>, −1 when none does.</summary>
        public static float Lookup(IEnumerable<LevelValue> bands, float v) => bands.FirstOrDefault(b => b.InRange(v))?.mValue ?? -1;
    }

    /// <summary>Marks a dropped item object; no state.</summary>
    public class LevelDropItem : Engine.MonoBehaviour
    {
    }

    /// <summary>Marks a goods head-up display object; no state.</summary>
    public class LevelGoodsHud : Engine.MonoBehaviour
    {
    }

    /// <summary>Marks a pick-up fly effect object; no state.</summary>
    public class LevelPickFlyEffect : Engine.MonoBehaviour
    {
    }
}
