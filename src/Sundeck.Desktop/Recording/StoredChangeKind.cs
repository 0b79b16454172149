/*
 * Says how a StoredChange's Bits are read, if at all.
 */
namespace Sundeck.Desktop.Recording;

public enum StoredChangeKind : byte
{
    Deleted = 0,
    Int = 1,
    Float = 2,
}
