namespace Framework
{
    /// <summary>The outcome of one unpack, polled by the main thread while a worker fills it.</summary>
    public sealed class ZipResult
    {
        long _fileCount;
        volatile int _compressionPercent;
        volatile float _unZipPercent;
        volatile bool _errors;
        volatile bool _hasDllFile;

        public long FileCount { get => Interlocked.Read(ref _fileCount); set => Interlocked.Exchange(ref _fileCount, value); }
        public int CompressionPercent { get => _compressionPercent; set => _compressionPercent = value; }
        public float UnZipPercent { get => _unZipPercent; set => _unZipPercent = value; }
        public bool Errors { get => _errors; set => _errors = value; }
        public bool hasDllFile { get => _hasDllFile; set => _hasDllFile = value; }
    }
}
