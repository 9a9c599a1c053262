using Engine;

namespace Framework
{
    /// <summary>The warning tip of the start-up, from its built-in template under the UI camera; one at a time.</summary>
    public static class WarningTipManager
    {
        public const string TemplatePath = "Prefabs/UI/VersionUpdate/warning_tip_ui";
        public const float delayDestroyTime = 2;

        static GameObject? s_tip;

        /// <summary>The live tip, or null.</summary>
        public static GameObject? Tip => s_tip != null && s_tip ? s_tip : null;

        public static void ShowTip()
        {
            DestroyUI();
            var template = Resources.Load<GameObject>(TemplatePath);
            var parent = GameAppInstaller.GetUIParent();
            if (template == null || parent == null)
            {
                ReleaseLogger.LogWarning("WarningTip", 2, "Admin", "The warning tip '" + TemplatePath + "' or the UI root is missing");
                return;
            }
            var go = Engine.Object.Instantiate(template);
            go.name = "warning_tip_ui";
            go.transform.SetParent(parent.transform, false);
            go.transform.localScale = Vector3.One;
            s_tip = go;
        }

        /// <summary>Destroys the tip at once (the full kernel's creation calls it).</summary>
        public static void DestroyUI()
        {
            if (Tip is { } tip) Engine.Object.DestroyImmediate(tip);
            s_tip = null;
        }
    }
}
