using System.Text;

namespace Stillwend;

/// <summary>Base of the catalogue records that have a text identity built from their identifying fields.</summary>
public abstract class NetworkSerializableRecord : AuthoredRecord
{
    /// <summary>The cached identity; empty until first asked for.</summary>
    [NotAuthored]
    public string _uniqueString = "";

    /// <summary>The texts that identify the record, in order.</summary>
    public abstract List<string> GetUniqueFields();

    /// <summary>The record's identity: its type name and "|" before each unique field; built once and cached.</summary>
    public string GetUniqueNetworkString()
    {
        if (_uniqueString.Length == 0) CacheUniqueNetworkString();
        return _uniqueString;
    }

    /// <summary>Builds and stores the identity text.</summary>
    public void CacheUniqueNetworkString()
    {
        var sb = new StringBuilder(GetType().Name);
        foreach (var field in GetUniqueFields()) sb.Append('|').Append(field);
        _uniqueString = sb.ToString();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => _uniqueString = "";
}
