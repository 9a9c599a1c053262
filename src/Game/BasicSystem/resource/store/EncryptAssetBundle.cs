using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>The head in front of the engine's data in every bundle file of the store.</summary>
    public static class ABEncryptManager
    {
        /// <summary>The head length; its bytes are never read.</summary>
        public static ulong GarbageCount => 5;
    }

    /// <summary>
    /// Opens bundle files of the store: the engine reads the file from byte 5 on, without a checksum check. The
    /// enciphered copies (".ecp", taken when <see cref="BundleConfig.BundleEncryptKey"/> is set) carry no head and
    /// are scrambled whole, so they go through the unscrambling loader instead.
    /// </summary>
    public static class EncryptAssetBundleLoadHelper
    {
        public static AssetBundle? LoadFromFile(string abFullPath)
        {
            if (IsEncryptCopy(abFullPath)) return ResourceManager.LoadEncryptAssetBundle(abFullPath);
            return AssetBundle.LoadFromFile(abFullPath, 0, ABEncryptManager.GarbageCount);
        }

        public static AssetBundleCreateRequest LoadFromFileAsync(string abFullPath)
        {
            if (IsEncryptCopy(abFullPath))
            {
                // the copy is read and unscrambled now; only the opening is left to the request
                var bytes = ResourceManager.ReadUnscrambled(abFullPath, BundleConfig.BundleEncryptKey);
                return AssetBundle.LoadFromMemoryAsync(bytes!);
            }
            return AssetBundle.LoadFromFileAsync(abFullPath, 0, ABEncryptManager.GarbageCount);
        }

        internal static bool IsEncryptCopy(string path)
            => !string.IsNullOrEmpty(path) && path.EndsWith(BundleConfig.CompleteEncrypFilePostfix, StringComparison.OrdinalIgnoreCase);
    }

    public partial class ResourceManager
    {
        /// <summary>
        /// Opens a head-less bundle file scrambled whole with <see cref="BundleConfig.BundleEncryptKey"/> (a byte
        /// XOR: obfuscation against casual copying, not protection). Null, logged, when it cannot be read.
        /// </summary>
        public static AssetBundle? LoadEncryptAssetBundle(string fileUrl)
        {
            var bytes = ReadUnscrambled(fileUrl, BundleConfig.BundleEncryptKey);
            return bytes == null ? null : AssetBundle.LoadFromMemory(bytes);
        }

        internal static byte[]? ReadUnscrambled(string path, byte key)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                UtilTool.XorEncrypt(bytes, key);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineDebug.LogError("load ab " + path + " failed! " + e.Message);
                return null;
            }
        }

        /// <summary>
        /// The asset of an opened bundle: the placeholder for a scene bundle (made anew when gone), else the object
        /// stored under the first name of the bundle's own list, of any type.
        /// </summary>
        public static Engine.Object? LoadAssetFromBundle(AssetBundle? bundle)
        {
            if (bundle == null) return null;
            if (bundle.isStreamedSceneAssetBundle)
            {
                if (!DummySceneAsset) DummySceneAsset = new GameObject("dummy_scene_asset");
                return DummySceneAsset;
            }
            var names = bundle.GetAllAssetNames();
            return names.Length == 0 ? null : bundle.LoadAsset(names[0]);
        }
    }

    /// <summary>
    /// A file stream that unscrambles what it reads: each byte read is XOR-ed with the stream's key (obfuscation,
    /// not protection). Every read path deciphers, so copying or span reads see the same bytes as array reads.
    /// </summary>
    public class EncryptBundleStream : FileStream
    {
        readonly byte _xorKey;

        public EncryptBundleStream(string path, FileMode mode, byte xorKey) : base(path, mode) => _xorKey = xorKey;

        public EncryptBundleStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync, byte xorKey)
            : base(path, mode, access, share, bufferSize, useAsync) => _xorKey = xorKey;

        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override int Read(byte[] array, int offset, int count)
        {
            int n = base.Read(array, offset, count);
            for (int i = offset; i < offset + n; i++) array[i] ^= _xorKey;
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            int n = base.Read(buffer);
            for (int i = 0; i < n; i++) buffer[i] ^= _xorKey;
            return n;
        }

        public override int ReadByte()
        {
            int b = base.ReadByte();
            return b < 0 ? b : b ^ _xorKey;
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            int n = await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            var span = buffer.Span;
            for (int i = 0; i < n; i++) span[i] ^= _xorKey;
            return n;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
            => ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }
}
