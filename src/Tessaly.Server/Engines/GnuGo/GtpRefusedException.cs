namespace Tessaly.Server.Engines.GnuGo;

/// <summary>A healthy engine has refused a command, such as an illegal move.</summary>
internal sealed class GtpRefusedException(string message) : Exception(message);
