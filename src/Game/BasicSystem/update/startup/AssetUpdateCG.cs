using System.Globalization;
using Engine;
using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>
    /// The update screen's video background: a looping clip behind the screen while it checks and downloads, which
    /// hands over to the maker's loading screen (and a still picture) when the update has finished.
    /// </summary>
    public static class AssetUpdateCG
    {
        public const string TemplatePath = "Prefabs/UI/CG/CGForUpdateBg";
        public const string PicturePath = "UITextures/loading/bg_loading_27";
        const string Mod = "AssetUpdateCG";

        static GameObject? cgObj, verUpdateGo;
        static VideoPlayer? mediaPlayer;
        static UILabel? sizeLabel;
        static UITexture? texture;
        static uint resUID;
        static uint[] percents = { 70, 80, 95, 99 };
        static uint[] times = { 10, 10, 6, 1 };
        static readonly int[] tipIds = { 19736, 19737, 19738, 19739 };
        static int counter;
        static bool finished;
        static Callback? s_onStart, s_onFinish;

        /// <summary>The background object while it is shown.</summary>
        public static GameObject? Background => cgObj != null ? cgObj : null;

        public static VideoPlayer? MediaPlayer => mediaPlayer != null ? mediaPlayer : null;

        public static void CreateCG(GameObject verUpdateGo)
        {
            DestroyCG();
            AssetUpdateCG.verUpdateGo = verUpdateGo;
            percents = Constants(1604308, percents);
            times = Constants(1604309, times);
            counter = 0;
            finished = false;
            Messenger.AddListener(MSG_DEFINE.MSG_START_GAME_PROCESS, s_onStart ??= OnStartGameProcess);
            Messenger.AddListener(MSG_DEFINE.MSG_ASSET_UPDATE_FINISH, s_onFinish ??= OnAssetUpdateFinish);
            verUpdateGo.transform.Find("background")?.gameObject.SetActive(false);
            var template = Resources.Load<GameObject>(TemplatePath);
            var root = verUpdateGo.transform.Find("root");
            if (template == null || root == null)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", template == null ? "The video background '" + TemplatePath + "' is missing" : "The update screen has no root");
                return;
            }
            cgObj = Engine.Object.Instantiate(template);
            cgObj.name = "CGForUpdateBg";
            var (w, h) = VideoSize();
            var cg = cgObj.transform.Find("CGTexture")?.GetComponent<UITexture>();
            texture = cgObj.transform.Find("Texture")?.GetComponent<UITexture>();
            if (cg != null) (cg.width, cg.height) = (w, h);
            if (texture != null) (texture.width, texture.height) = (w, h);
            cgObj.transform.SetParent(root, false);
            cgObj.transform.localScale = Vector3.One;
            mediaPlayer = cgObj.transform.Find("CGTexture/MediaPlayer")?.GetComponent<VideoPlayer>();
            sizeLabel = verUpdateGo.transform.Find("root/update/lab_downloadSize")?.GetComponent<UILabel>();
            if (mediaPlayer == null)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The video background has no player at CGTexture/MediaPlayer");
                return;
            }
            if (!mediaPlayer.isPlaying) mediaPlayer.Play();
            if (cg != null && mediaPlayer.texture != null) cg.mainTexture = mediaPlayer.texture;
        }

        /// <summary>A global constant's list when the table has a non-empty one; else what is held.</summary>
        static uint[] Constants(uint id, uint[] fallback)
        {
            try
            {
                var row = NS_DataCenter.ResBinData.Instance.GetGlobalConfig(id);
                if (row.Invalid()) return fallback;
                var list = row.GlobalArry;
                if (list.Count == 0) return fallback;
                var values = new uint[list.Count];
                for (int i = 0; i < values.Length; i++) values[i] = list[i];
                return values;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "Cannot read global constant {0}: {1}", id, e.Message);
                return fallback;
            }
        }

        /// <summary>The video covers the design area fitted to the screen, at the clip's 2:1.</summary>
        public static (int width, int height) VideoSize()
        {
            var uiRoot = GameAppInstaller.GetUIRoot()?.GetComponent<UIRoot>();
            float dw = uiRoot?.manualWidth ?? 1280, dh = uiRoot?.manualHeight ?? 720;
            float sw = Math.Max(1, Screen.width), sh = Math.Max(1, Screen.height);
            float w, h;
            if (dw / dh > sw / sh) (w, h) = (dw, dw * sh / sw);
            else (w, h) = (dh * sw / sh, dh);
            return 2048f / w < 1024f / h ? ((int)MathF.Round(w), (int)MathF.Round(w / 2f)) : ((int)MathF.Round(2f * h), (int)MathF.Round(h));
        }

        static void OnStartGameProcess()
        {
            if (sizeLabel != null) sizeLabel.text = StartupServices.Text(tipIds[counter % tipIds.Length]);
            if (percents.Length > 0) PelmoLoading.setTrueProgress(percents[counter % percents.Length].ToString(CultureInfo.InvariantCulture));
            counter++;
        }

        static void OnAssetUpdateFinish()
        {
            if (finished) return;
            finished = true;
            PelmoLoading.setPercentAndTime(string.Join(",", percents), string.Join(",", times));
            PelmoLoading.open();
            if (mediaPlayer != null) mediaPlayer.Stop();
            cgObj?.transform.Find("CGTexture")?.gameObject.SetActive(false);
            if (verUpdateGo != null)
            {
                verUpdateGo.transform.Find("root/update/process_bar")?.gameObject.SetActive(false);
                (verUpdateGo.transform.Find("root/checkState") ?? verUpdateGo.transform.Find("checkState"))?.gameObject.SetActive(false);
            }
            if (sizeLabel != null) sizeLabel.gameObject.SetActive(true);
            var rm = ResourceManager.Instance;
            if (rm == null || texture == null) return;
            rm.Unload(ref resUID);
            resUID = rm.LoadSync<Texture2D>(PicturePath, out var picture);
            if (picture != null) texture.mainTexture = picture;
        }

        public static void DestroyCG()
        {
            if (s_onStart != null) Messenger.RemoveListener(MSG_DEFINE.MSG_START_GAME_PROCESS, s_onStart);
            if (s_onFinish != null) Messenger.RemoveListener(MSG_DEFINE.MSG_ASSET_UPDATE_FINISH, s_onFinish);
            if (cgObj != null) Engine.Object.Destroy(cgObj);
            if (resUID != 0) ResourceManager.Instance?.Unload(ref resUID);
            resUID = 0;
            (cgObj, verUpdateGo, mediaPlayer, sizeLabel, texture) = (null, null, null, null, null);
        }
    }
}
