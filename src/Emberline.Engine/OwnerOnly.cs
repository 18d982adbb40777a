namespace Emberline.Engine;

/// <summary>
/// Files and folders of the player's own (the store, its lock and copies, logs, caches) are made
/// readable by the owner alone, whatever the umask: 0600 for a file, 0700 for a folder.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Opens <paramref name="path"/>; a file it creates is the owner's only.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share, FileOptions options = FileOptions.None, int bufferSize = 4096)
    {
        var o = new FileStreamOptions { Mode = mode, Access = access, Share = share, Options = options, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate)
            o.UnixCreateMode = FileMode;
        return new FileStream(path, o);
    }

    /// <summary>Makes the folder and any missing parents; the folders it makes are the owner's only.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Each missing folder is made by hand: the system makes the parents of one with its defaults.
        var missing = new Stack<string>();
        for (string? p = Path.GetFullPath(path); !string.IsNullOrEmpty(p) && !Directory.Exists(p); p = Path.GetDirectoryName(p))
            missing.Push(p);
        while (missing.TryPop(out var folder))
            Directory.CreateDirectory(folder, FolderMode);
    }
}
