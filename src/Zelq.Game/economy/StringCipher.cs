using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Zelq.Game.Economy;

/// <summary>
/// Password-based encryption of the save file: a random salt and IV (32 bytes each) in front of the
/// Rijndael ciphertext (256-bit block and key, CBC, PKCS#7), the key derived with PBKDF2-HMAC-SHA1.
/// </summary>
public static class StringCipher
{
    /// <summary>Key size in bits; also the block size.</summary>
    public const int Keysize = 256;
    public const int DerivationIterations = 1000;

    private const int BlockBytes = Keysize / 8;

    /// <summary>Salt, IV and ciphertext of <paramref name="plainText"/>.</summary>
    public static byte[] Encrypt(byte[] plainText, string passPhrase)
    {
        var salt = Generate256BitsOfRandomEntropy();
        var iv = Generate256BitsOfRandomEntropy();
        var cipher = CreateCipher(forEncryption: true, passPhrase, salt, iv);
        var cipherText = cipher.DoFinal(plainText);

        var result = new byte[salt.Length + iv.Length + cipherText.Length];
        salt.CopyTo(result, 0);
        iv.CopyTo(result, salt.Length);
        cipherText.CopyTo(result, salt.Length + iv.Length);
        return result;
    }

    /// <summary>
    /// Reads salt and IV from the stream's position, then decrypts the rest. The whole ciphertext is
    /// checked (length and padding) before any byte is handed out.
    /// </summary>
    /// <exception cref="CryptographicException">The stream is too short, damaged or from another passphrase.</exception>
    public static Stream DecryptStream(Stream cipherText, string passPhrase)
    {
        var salt = new byte[BlockBytes];
        var iv = new byte[BlockBytes];
        try
        {
            cipherText.ReadExactly(salt);
            cipherText.ReadExactly(iv);
        }
        catch (EndOfStreamException e)
        {
            throw new CryptographicException("The encrypted data is shorter than its header.", e);
        }
        using var rest = new MemoryStream();
        cipherText.CopyTo(rest);
        var cipher = CreateCipher(forEncryption: false, passPhrase, salt, iv);
        try
        {
            var plain = cipher.DoFinal(rest.GetBuffer(), 0, (int)rest.Length);
            return new MemoryStream(plain, writable: false);
        }
        catch (CryptoException e)
        {
            throw new CryptographicException("The encrypted data cannot be decrypted.", e);
        }
    }

    public static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(BlockBytes);

    private static PaddedBufferedBlockCipher CreateCipher(bool forEncryption, string passPhrase, byte[] salt, byte[] iv)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, DerivationIterations,
            HashAlgorithmName.SHA1, BlockBytes);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(Keysize)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
