namespace WrenchRunner.Foundation;

/// <summary>
/// The scrambling of save files: each UTF-16 code unit at position i is XORed with the key's unit at
/// (i mod key length). The same call unscrambles. It only keeps casual readers out of the files; it
/// protects nothing. Since every key letter is below 128, surrogate pairs stay surrogate pairs and the
/// text survives UTF-8 exactly.
/// </summary>
public static class SaveFileScrambler
{
    public const int KEY_LENGTH = 14;

    /// <summary>True for exactly <see cref="KEY_LENGTH"/> lower-case ASCII letters.</summary>
    public static bool IsValidKey(string? key) => key is { Length: KEY_LENGTH } && key.All(static c => c is >= 'a' and <= 'z');

    public static string Scramble(string text, string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"The scrambling key must be {KEY_LENGTH} lower-case letters.", nameof(key));
        return string.Create(text.Length, (text, key), static (span, state) =>
        {
            var (source, k) = state;
            for (int i = 0; i < span.Length; i++) span[i] = (char)(source[i] ^ k[i % KEY_LENGTH]);
        });
    }
}
