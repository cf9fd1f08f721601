using Mirovan.Engine.Device;

namespace VLServer.Server;

/// <summary>
/// The cache's snapshot on disk. Writes rotate "pellix_cache.dat.gz1" to "pellix_cache.dat.gz2"
/// and put the new snapshot in place by renaming a finished temporary file. Reads take the first
/// snapshot that both unframes and decodes: the generation "FILE_TO_LOAD" names (1 by default),
/// the other generation, "pellix_cache.dat.bz", then "pellix_cache.dat"; a file that fails is
/// deleted once another one has been read, and when none can be read all of them go and the
/// baked snapshot among the resources fills the cache. The files are read under the stored files'
/// policy (see <see cref="StoredFiles"/>): what is no regular file, is too large, or is a link out of the
/// folder or in a loop is moved aside unread, and the next write goes ahead; a file that cannot be read now
/// halts the launch, and no delete or write touches it.
/// </summary>
public partial class ServerCache
{
    public const string GZIP_FILE = "pellix_cache.dat.gz";
    public const string BZIP_FILE = "pellix_cache.dat.bz";
    public const string BINARY_FILE = "pellix_cache.dat";
    public const string TEXT_FILE = "pellix_cache.txt";
    public const string BAKED_SNAPSHOT = "Configs/pellix_cache_serialized";
    public const string BAKED_TEXT_SNAPSHOT = "Configs/pellix_cache";
    public const string DIFF_VERSIONS = "Configs/Diffs/DiffVersions";
    public const string DIFFS_FOLDER = "Configs/Diffs/";
    public const string FILE_TO_LOAD_KEY = "FILE_TO_LOAD";
    public const string SAVED_REQUEST_PREFIX = "saved_request_";

    private static string? DataPath => DeviceServices.Current?.PersistentDataPath;

    private static ShippedResources? Resources => DeviceServices.Current?.ShippedResources;

    private static StoredFiles? Files => DeviceServices.Current?.StoredFiles;
}
