namespace HaloSentry.Services;

/// <summary>The app's identifier in the platform's app store.</summary>
public struct StoreConfig
{
    public string identifier;

    public StoreConfig(string identifier) => this.identifier = identifier;
}
