using System.Security.Cryptography;

namespace Rondivex.Server.Players;

/// <summary>Random ids, tokens and link codes, and the hashes they are stored as.</summary>
public static class Secrets
{
    // Crockford's base-32 letters: no I, L, O or U, so that a code read off a screen is typed right.
    const string Letters = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    // Link codes are typed by hand: no 0/O or 1 either.
    const string CodeLetters = "23456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>"rdx_" and 32 random bytes (256 bits) in URL-safe base 64.</summary>
    public static string NewToken() => "rdx_" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A token's stored form. A fast hash is enough: a token is 256 random bits, never a password.</summary>
    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    /// <summary>A public id of 14 base-32 letters (70 random bits).</summary>
    public static string NewId() => RandomNumberGenerator.GetString(Letters, 14);

    /// <summary>"XXXX-XXXX" from 30 letters (about 39 bits): with the limits per address, far beyond guessing in ten minutes.</summary>
    public static string NewLinkCode()
    {
        var s = RandomNumberGenerator.GetString(CodeLetters, 8);
        return s[..4] + "-" + s[4..];
    }

    /// <summary>A typed link code in its stored form: upper case, without spaces or dashes; null when it cannot be one.</summary>
    public static string? NormaliseLinkCode(string? typed)
    {
        if (typed == null || typed.Length > 32) return null;
        var s = new string(typed.Where(c => c != '-' && c != ' ').Select(char.ToUpperInvariant).ToArray());
        if (s.Length != 8 || s.Any(c => !CodeLetters.Contains(c))) return null;
        return s;
    }

    /// <summary>A tag of <paramref name="digits"/> random digits.</summary>
    public static string NewTag(int digits) => RandomNumberGenerator.GetString("0123456789", digits);
}
