using System.Security.Cryptography.X509Certificates;

namespace Tessaly.Net;

/// <summary>Where the game server is, and whom to trust there.</summary>
/// <param name="Certificate">Exactly the certificate that it must present; none uses the system's trust.</param>
public sealed record ServerEndpoint(Uri Address, X509Certificate2? Certificate);
