namespace Sizzlebun.PublisherServer.Platform;

/// <summary>
/// One version of a file: which file it is (device and inode) and when its content or its
/// description last changed. A replacement of the same length, even one given the old
/// modification time, is a new inode or a new change time.
/// </summary>
internal readonly record struct FileVersion(bool Regular, ulong Device, ulong Inode, long Length, long ChangedNs, long WrittenNs);
