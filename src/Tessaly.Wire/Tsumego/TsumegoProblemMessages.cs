namespace Tessaly.Wire;

/// <summary>Asks for one problem.</summary>
public sealed class TsumegoProblemRequest : SocketRequestBase
{
    public int problemId;
}

/// <summary>One problem, encrypted.</summary>
public sealed class TsumegoProblemResponse : SocketResponseBase
{
    public int problemId;

    /// <summary>Empty on the wire; the game puts the decrypted text here.</summary>
    public string sgf = "";

    /// <summary>Base64 of IV, AES-256-CBC ciphertext and the HMAC-SHA256 of both.</summary>
    public string sgfEnc = "";

    /// <summary>Base64 of the AES key followed by the HMAC key.</summary>
    public string sgfKey = "";
}
