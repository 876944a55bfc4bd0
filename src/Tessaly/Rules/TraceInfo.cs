namespace Tessaly.Rules;

/// <summary>The capture count of one colour. The other fields are only carried for the file format.</summary>
[Serializable]
public sealed class TraceInfo
{
    public int x = -1;
    public int y = -1;
    public int acquireStoneCnt;
    public int x_get = -1;
    public int y_get = -1;

    public TraceInfo Clone() => (TraceInfo)MemberwiseClone();
}
