using System.Security.Cryptography;
using System.Text;

namespace Mirel.TableService.Grains;

/// <summary>
/// A stored password: PBKDF2-HMAC-SHA256 over the password's UTF-8 bytes with a per-account random salt.
/// The password itself is never kept; comparison is in constant time.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record PasswordHash(
    [property: Id(0)] byte[] Salt,
    [property: Id(1)] int Iterations,
    [property: Id(2)] byte[] Hash)
{
    public const int DefaultIterations = 600_000;
    public const int MinLength = 6;
    public const int MaxLength = 128;
    private const int SaltSize = 16;
    private const int HashSize = 32;

    /// <summary>Whether a password may be set: 6 to 128 characters, none of them control characters.</summary>
    public static bool Acceptable(string? password) =>
        password is { Length: >= MinLength and <= MaxLength } && !password.Any(char.IsControl);

    public static PasswordHash Create(string password, int iterations = DefaultIterations)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        return new PasswordHash(salt, iterations, Derive(password, salt, iterations));
    }

    public bool Matches(string? password)
    {
        if (password is null || password.Length > MaxLength) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, Salt, Iterations), Hash);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashSize);
}
