namespace Framework
{
    /// <summary>The sub-package list document; members are matched by their JSON names.</summary>
    public sealed class SubPackageInfoJson
    {
        public int status;
        public string? message;
        public SubPackageData? data;
    }

    public sealed class SubPackageData
    {
        public SubPackageList? resource_list;
        public string? domain;
    }

    public sealed class SubPackageList
    {
        public List<SubPackage>? subPackageList;
        public List<SubPackage>? md5FileList;
        public int hasPatch;
    }

    /// <summary>One archive or index file; sizes are decimal digits in text.</summary>
    public sealed class SubPackage
    {
        public string? name;
        public string? md5;
        public string? size;
        public string? originalSize;
        public string? version;
    }
}
