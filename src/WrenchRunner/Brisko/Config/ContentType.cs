/*
 * Classifies content files; the cache file stores these numbers, so keep them stable.
 */
namespace WrenchRunner.BriskoSdk;

public enum ContentType
{
    Unknown = 0,
    Image = 1,
    Gif = 2,
    Video = 3,
}
