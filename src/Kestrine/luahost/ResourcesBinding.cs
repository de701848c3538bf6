using Pelbrook;

namespace Kestrine;

/// <summary>
/// What scripts see of the download and unzip jobs: the job manager and both kinds of download, in the global
/// module. Registered right after the boot driver, before the engine classes.
/// </summary>
[LuaExportList]
[LuaClass(typeof(FileLoader), Members = new[] { "DownloadFileAsync", "New" })]
[LuaClass(typeof(FileLoaderManager), Members = new[] { "SetLocalPath", "SetUnCompressPath", "DownloadFile", "DownloadFileThread", "UnZipResource", "UnZipStream", "tick", "New", "mono" })]
[LuaClass(typeof(FileLoaderThread), Members = new[] { "DownloadFileAsync", "DownloadFileWithProgress", "mainThreadToCallBack", "dispose", "New", "thread", "downLoadtate" })]
public static partial class ResourcesBinding
{
}
