using Zelq.Game.Core.Configuration;

namespace Zelq.Game.Online.Management;

/// <summary>A session on the management API: its own key, no player identity.</summary>
public class ManagementSessionApi : SessionApi
{
    public readonly string managementApiKey = GameSettings.Current["Keys:ManagementApiKey"];

    public ManagementSessionApi(string endpointBaseUrl) : base("", "", endpointBaseUrl)
    {
        prodKey = managementApiKey;
    }
}
