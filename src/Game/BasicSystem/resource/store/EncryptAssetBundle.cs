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
    /// are scrambled whole, so they go through the unscrambling loader instead. A packaged bundle (a path in the
    /// packaged bundle folder) is read in place from the application package, where it is stored uncompressed;
    /// the loose file of that path is the fallback where the package lacks it.
    /// </summary>
    public static class EncryptAssetBundleLoadHelper
    {
        public static AssetBundle? LoadFromFile(string abFullPath)
        {
            if (IsEncryptCopy(abFullPath)) return ResourceManager.LoadEncryptAssetBundle(abFullPath);
            if (InPackage(abFullPath, out var package, out ulong offset, out ulong length))
                return AssetBundle.LoadFromFile(package, 0, offset, length);
            return AssetBundle.LoadFromFile(abFullPath, 0, ABEncryptManager.GarbageCount);
        }

        /// <summary>Where a packaged bundle's data (after its head) lies in the application package.</summary>
        internal static bool InPackage(string abFullPath, out string package, out ulong offset, out ulong length)
        {
            package = "";
            offset = length = 0;
            var folder = BundleConfig.BundlesPathForStreaming;
            if (string.IsNullOrEmpty(abFullPath) || !abFullPath.StartsWith(folder, StringComparison.Ordinal)) return false;
            var relative = BundleConfig.GetBundleRelativePath(abFullPath[folder.Length..]);
            if (!StreamingAssetLoad.GetFile(relative, out package, out long at, out long size)) return false;
            ulong head = ABEncryptManager.GarbageCount;
            if ((ulong)size < head) return false;
            offset = (ulong)at + head;
            length = (ulong)size - head;
            return true;
        }

        public static AssetBundleCreateRequest LoadFromFileAsync(string abFullPath)
        {
            if (IsEncryptCopy(abFullPath))
            {
                // the copy is read and unscrambled now; only the opening is left to the request
                var bytes = ResourceManager.ReadUnscrambled(abFullPath, BundleConfig.BundleEncryptKey);
                return AssetBundle.LoadFromMemoryAsync(bytes ?? Array.Empty<byte>());
            }
            if (InPackage(abFullPath, out var package, out ulong offset, out ulong length))
                return AssetBundle.LoadFromFileAsync(package, 0, offset, length);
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

        // Every read path funnels into the raw array read of the platform stream, which calls none of the
        // overrides back, so each byte is unscrambled exactly once.
        public override int Read(byte[] array, int offset, int count)
        {
            int n = base.Read(array, offset, count);
            Unscramble(array.AsSpan(offset, n));
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length, 1));
            try
            {
                int n = base.Read(rented, 0, buffer.Length);
                Unscramble(rented.AsSpan(0, n));
                rented.AsSpan(0, n).CopyTo(buffer);
                return n;
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }

        public override int ReadByte()
        {
            var one = new byte[1];
            return Read(one, 0, 1) == 0 ? -1 : one[0];
        }

        public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            int n = await base.ReadAsync(buffer, offset, count, cancellationToken).ConfigureAwait(false);
            Unscramble(buffer.AsSpan(offset, n));
            return n;
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length, 1));
            try
            {
                int n = await ReadAsync(rented, 0, buffer.Length, cancellationToken).ConfigureAwait(false);
                rented.AsMemory(0, n).CopyTo(buffer);
                return n;
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }

        void Unscramble(Span<byte> bytes)
        {
            for (int i = 0; i < bytes.Length; i++) bytes[i] ^= _xorKey;
        }

        // the platform stream copies past the read overrides; a copy must see unscrambled bytes too
        public override void CopyTo(Stream destination, int bufferSize)
        {
            var buffer = new byte[Math.Max(bufferSize, 1)];
            int n;
            while ((n = Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, n);
        }

        public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
        {
            var buffer = new byte[Math.Max(bufferSize, 1)];
            int n;
            while ((n = await ReadAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
                await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
        }
    }
}
