using System.Security.Cryptography;
using System.Text;

namespace Vexaldin.Server;

/// <summary>
/// Account ids and their secret tokens. A token is "id.secret", the secret 256 random bits; Redis keeps only the
/// SHA-256 of the secret, so a copy of the store signs in as no one. Checks compare in constant time.
/// </summary>
public static class Tokens
{
    public const int IdLength = 32;

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static bool Matches(string secret, byte[]? storedHash)
        => storedHash is { Length: 32 } && CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    public static bool IsId(ReadOnlySpan<char> id)
    {
        if (id.Length != IdLength)
        {
            return false;
        }
        foreach (var c in id)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The account id and secret of an "Authorization: Bearer id.secret" header, or null.</summary>
    public static (string Id, string Secret)? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || header.Length > 200 || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var token = header.AsSpan(scheme.Length).Trim();
        var dot = token.IndexOf('.');
        if (dot != IdLength || !IsId(token[..dot]) || token.Length - dot - 1 < 16)
        {
            return null;
        }
        return (token[..dot].ToString(), token[(dot + 1)..].ToString());
    }

    /// <summary>The account id an Authorization header claims (unchecked), for the rate limiter's partition.</summary>
    public static string? ClaimedId(string? header) => FromHeader(header)?.Id;

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
