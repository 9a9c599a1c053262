using Engine;

namespace NS_Actor
{
    /// <summary>The builders' helper; only the configured asset scale exists so far.</summary>
    public static class BuilderHelper
    {
        public const string ModeSuffix = "_mode";

        /// <summary>The configured asset scale of an actor configuration: the resource row's percentage, 1 when unset.</summary>
        public static float GetAssetScale(int actorID) => dataconfig.ResourceRules.Scale(NS_DataCenter.ResBinData.Instance.GetResConfigByActorID(actorID));
    }
}
