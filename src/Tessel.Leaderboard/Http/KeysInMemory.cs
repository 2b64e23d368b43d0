using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// The data-protection keys, kept for the life of the process only: no page of the service
/// issues antiforgery tokens, so nothing they protect outlives it, and the user's profile gets no
/// key files (which matters when the game hosts the service).
/// </summary>
internal sealed class KeysInMemory : IXmlRepository
{
    private readonly List<XElement> keys = [];

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        lock (keys)
        {
            return keys.Select(key => new XElement(key)).ToList();
        }
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        lock (keys)
        {
            keys.Add(new XElement(element));
        }
    }
}
