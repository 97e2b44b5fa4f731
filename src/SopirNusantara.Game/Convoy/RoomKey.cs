using System.Security.Cryptography;
using System.Text;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// A room's password as it travels: never itself. The host draws a salt for its room and keeps only the key
/// stretched from the password with it; each joiner gets the salt and a fresh nonce, stretches its own password
/// the same way and answers with a keyed hash of the nonce. A listener on the wire sees salt, nonce and answer,
/// none of which lets them in again, and guessing the password from them costs the stretch per guess.
/// </summary>
public static class RoomKey
{
    public const int SaltBytes = 16, NonceBytes = 16, KeyBytes = 32, ProofBytes = 32;

    /// <summary>Rounds of the stretch: tens of milliseconds once per join, the same per guess for anyone guessing.</summary>
    public const int Iterations = 50_000;

    private static readonly byte[] Context = Encoding.ASCII.GetBytes("sopir-nusantara konvoi masuk");

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltBytes);

    public static byte[] NewNonce() => RandomNumberGenerator.GetBytes(NonceBytes);

    public static byte[] Derive(string password, ReadOnlySpan<byte> salt)
    {
        byte[] secret = Encoding.UTF8.GetBytes(password);
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(secret, salt, Iterations, HashAlgorithmName.SHA256, KeyBytes);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(secret);
        }
    }

    /// <summary>The answer to one challenge: a keyed hash of the nonce under the room's key.</summary>
    public static void Proof(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, Span<byte> proof)
    {
        Span<byte> message = stackalloc byte[64];
        Context.CopyTo(message);
        nonce.CopyTo(message[Context.Length..]);
        HMACSHA256.HashData(key, message[..(Context.Length + nonce.Length)], proof);
    }

    /// <summary>Whether an answer is right for this key and nonce, in the same time whatever it holds.</summary>
    public static bool Check(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> answer)
    {
        Span<byte> expected = stackalloc byte[ProofBytes];
        Proof(key, nonce, expected);
        return answer.Length == ProofBytes && CryptographicOperations.FixedTimeEquals(expected, answer);
    }
}
