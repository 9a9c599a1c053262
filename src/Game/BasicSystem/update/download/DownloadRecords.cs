using System.Threading;

namespace Framework
{
    public enum DownloadTaskStatus
    {
        Todo = 0,
        Doing = 1,
        Stop = 2,
        BeforeDone = 3,
        Done = 4,
        Error = 5,
    }

    public enum DownloadFileStatus
    {
        None = 0,
        Create = 1,
        Flush = 2,
        CheckError = 3,
        FileError = 4,
        Done = 5,
    }

    /// <summary>One queued download. The serial is process-wide, so events of different back ends never share one.</summary>
    public sealed class DownloadTask
    {
        static int s_Serial;

        int _status;

        public int SerialId { get; set; }

        /// <summary>Read by the main thread while a check thread moves it on, hence the atomic field.</summary>
        public DownloadTaskStatus Status
        {
            get => (DownloadTaskStatus)Volatile.Read(ref _status);
            set => Volatile.Write(ref _status, (int)value);
        }

        public string? DownloadUrl { get; set; }
        public string? DownloadPath { get; set; }
        public string? MD5 { get; set; }
        public bool NeedCheckMD5 { get; set; }
        public long FileLength { get; set; }
        public int FlushSize { get; set; }
        public float Timeout { get; set; }
        public object? UserData { get; set; }

        /// <summary>The first whole answer's validator, sent with later ranged requests so a changed file comes back whole.</summary>
        public string? Validator { get; set; }

        /// <summary>The partial file every back end writes before the finished file takes the target name.</summary>
        public string PartialPath => string.Format("{0}.download", DownloadPath);

        public static DownloadTask Create(string? downloadUrl, string? downloadPath, string? md5, long fileLength, int flushSize, float timeout, object? userData) => new()
        {
            SerialId = Interlocked.Increment(ref s_Serial),
            Status = DownloadTaskStatus.Todo,
            DownloadUrl = downloadUrl,
            DownloadPath = downloadPath,
            MD5 = md5,
            NeedCheckMD5 = false,
            FileLength = fileLength,
            FlushSize = flushSize,
            Timeout = timeout,
            UserData = userData,
        };

        public void Clear()
        {
            SerialId = 0;
            Status = DownloadTaskStatus.Todo;
            DownloadUrl = null;
            DownloadPath = null;
            MD5 = null;
            NeedCheckMD5 = false;
            FileLength = 0;
            FlushSize = 0;
            Timeout = 0f;
            UserData = null;
            Validator = null;
        }
    }

    /// <summary>What a download path tells the rest of the client (event bus and scripts) about one task.</summary>
    public sealed class DownloadEventArgs
    {
        public int SerialId { get; set; }
        public string? DownloadUrl { get; set; }
        public string? DownloadPath { get; set; }
        // 64 bits: a file of 2 GiB or more is reported, not cut to a negative length
        public long SavedLength { get; set; }
        public string? MD5 { get; set; }
        public float DownloadProgress { get; set; }
        public string? ErrorMessage { get; set; }
        public int ErrorCode { get; set; }
        public object? UserData { get; set; }

        public static DownloadEventArgs CreateStartEventArgs(int serialId, string? downloadUrl, string? downloadPath, long savedLength, object? userData)
            => new() { SerialId = serialId, DownloadUrl = downloadUrl, DownloadPath = downloadPath, SavedLength = savedLength, UserData = userData };

        public static DownloadEventArgs CreateUpdateEventArgs(int serialId, string? downloadUrl, string? downloadPath, long savedLength, float downloadProgress, object? userData)
            => new() { SerialId = serialId, DownloadUrl = downloadUrl, DownloadPath = downloadPath, SavedLength = savedLength, DownloadProgress = downloadProgress, UserData = userData };

        public static DownloadEventArgs CreateSuccessEventArgs(int serialId, string? downloadUrl, string? downloadPath, long savedLength, string? md5, object? userData)
            => new() { SerialId = serialId, DownloadUrl = downloadUrl, DownloadPath = downloadPath, SavedLength = savedLength, MD5 = md5, UserData = userData };

        public static DownloadEventArgs CreateFailureEventArgs(int serialId, string? downloadUrl, string? downloadPath, long savedLength, int errorCode, string? errorMessage, object? userData)
            => new() { SerialId = serialId, DownloadUrl = downloadUrl, DownloadPath = downloadPath, SavedLength = savedLength, ErrorCode = errorCode, ErrorMessage = errorMessage, UserData = userData };

        public void ResetDownloadEventArgs(int serialId, string? downloadUrl, string? downloadPath, long savedLength, string? md5, int errorCode, string? errorMessage, float progress, object? userData)
        {
            SerialId = serialId;
            DownloadUrl = downloadUrl;
            DownloadPath = downloadPath;
            SavedLength = savedLength;
            MD5 = md5;
            ErrorCode = errorCode;
            ErrorMessage = errorMessage;
            DownloadProgress = progress;
            UserData = userData;
        }

        public void Clear() => ResetDownloadEventArgs(0, null, null, 0, null, 0, null, 0f, null);
    }

    /// <summary>What the web helper tells its agent: a block of bytes, a final length, or an error.</summary>
    public sealed class DownloadHelperEventArgs
    {
        byte[]? m_Bytes;

        public int Offset { get; private set; }
        // 64 bits: the completion of a file of 2 GiB or more is reported, not refused as an invalid length
        public long Length { get; private set; }
        public float DownloadProgress { get; private set; }
        public string? ErrorMessage { get; private set; }
        public int ErrorCode { get; private set; }

        public byte[]? GetBytes() => m_Bytes;

        public static DownloadHelperEventArgs Create(byte[]? bytes, int offset, int length, float downloadProgress)
            => new DownloadHelperEventArgs().Set(bytes, offset, length, downloadProgress);

        /// <summary>This record, refilled with a block; a block outside its bytes is refused.</summary>
        public DownloadHelperEventArgs Set(byte[]? bytes, int offset, int length, float downloadProgress)
        {
            if (bytes == null) throw new ArgumentException("Bytes is invalid.");
            if (offset < 0 || offset >= bytes.Length) throw new ArgumentException("Offset is invalid.");
            if (length <= 0 || offset + length > bytes.Length) throw new ArgumentException("Length is invalid.");
            m_Bytes = bytes;
            Offset = offset;
            Length = length;
            DownloadProgress = downloadProgress;
            ErrorMessage = null;
            ErrorCode = 0;
            return this;
        }

        public static DownloadHelperEventArgs Create(long length)
        {
            if (length < 0) throw new ArgumentException("Length is invalid.");
            return new DownloadHelperEventArgs { Length = length };
        }

        public static DownloadHelperEventArgs Create(int errorCode, string? errorMessage) => new() { ErrorCode = errorCode, ErrorMessage = errorMessage };

        public void Clear()
        {
            m_Bytes = null;
            Offset = 0;
            Length = 0;
            DownloadProgress = 0f;
            ErrorMessage = null;
            ErrorCode = 0;
        }
    }

    /// <summary>The file state a threaded writer reports back; a value, so each read is a copy.</summary>
    public struct DownloadFileInfo
    {
        public DownloadFileStatus FileStatus;
        public string ExString;
        public long Length;
        public float DownloadProgress;

        public DownloadFileInfo(DownloadFileStatus status)
        {
            FileStatus = status;
            ExString = "";
            Length = 0;
            DownloadProgress = 0f;
        }

        public void SetFileInfo(DownloadFileStatus status, string? ex, long len, float progress)
        {
            FileStatus = status;
            ExString = ex ?? "";
            Length = len;
            DownloadProgress = progress;
        }

        public void SetFileInfo(DownloadFileStatus status, string? ex) => SetFileInfo(status, ex, 0, 0f);
    }

    /// <summary>One sub-package entry of the background download list.</summary>
    public sealed class DownloadFileContent
    {
        public int downloadId;
        public string? resName;
        public string? downloadUrl;
        public string? downloadPath;
        public string? unZipPath;
        public long fileLength;
        public long originalLength;
        public string? md5;
        public long downloadSize;
        public bool isDownloaded;
        public bool isUnZiped;
    }
}
