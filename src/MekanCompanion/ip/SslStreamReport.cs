/*
 * Turns the properties of one TLS link into readable lines and hands them one by one to a
 * callback; SSLServer passes its own logging method once the handshake has succeeded. The struct
 * only reads the stream, which stays its caller's to close.
 */
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace MekanCompanion.Ip;

/// <summary>The security properties of an authenticated TLS link, as log lines.</summary>
internal readonly struct SslStreamReport(SslStream stream)
{
    /// <summary>
    /// The stream must have finished its handshake: before that, SslStream throws on properties
    /// such as the cipher and protocol.
    /// </summary>
    public void WriteTo(Action<string> say)
    {
        // The per-part algorithm properties are what these lines name; the negotiated suite says the same in one word.
#pragma warning disable SYSLIB0058
        say(Line("Cipher: {0} strength {1}", stream.CipherAlgorithm, stream.CipherStrength));
        say(Line("Hash: {0} strength {1}", stream.HashAlgorithm, stream.HashStrength));
        say(Line("Key exchange: {0} strength {1}", stream.KeyExchangeAlgorithm, stream.KeyExchangeStrength));
#pragma warning restore SYSLIB0058
        say(Line("Protocol: {0}", stream.SslProtocol));
        say(Line("Is authenticated: {0} as server? {1}", stream.IsAuthenticated, stream.IsServer));
        say(Line("IsSigned: {0}", stream.IsSigned));
        say(Line("Is Encrypted: {0}", stream.IsEncrypted));
        say(Line("Certificate revocation list checked: {0}", stream.CheckCertRevocationStatus));
        say(Certificate("Local", stream.LocalCertificate));
        // The server asks for no client certificate, so on its side this normally takes the null
        // branch.
        say(Certificate("Remote", stream.RemoteCertificate));
        say(Line("Can read: {0}, write {1}", stream.CanRead, stream.CanWrite));
        say(Line("Can timeout: {0}", stream.CanTimeout));
    }

    /// <summary>
    /// The subject goes in as an argument, so braces in it stay plain text; side becomes part of
    /// the format and must hold none.
    /// </summary>
    private static string Certificate(string side, X509Certificate? c) => c is null
        ? side + " certificate is null."
        : Line(side + " cert was issued to {0} and is valid from {1} until {2}.", c.Subject, c.GetEffectiveDateString(), c.GetExpirationDateString());

    private static string Line(string format, params object?[] args) => string.Format(null, format, args);
}
