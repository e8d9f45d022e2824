namespace Stage.Platform;

/// <summary>Picks where credentials are kept on this machine.</summary>
public static class CredentialStores
{
    /// <summary>
    /// The OS secret store when it is usable (Linux with <c>secret-tool</c> and a running secret
    /// service), else the encrypted file store in <paramref name="dataFolder"/>. Logs the choice once.
    /// May block up to two seconds while probing the secret service.
    /// </summary>
    public static ICredentialStore Create(string dataFolder, EngineLog log, string application = PlatformServices.DefaultApplicationName) =>
        Create(dataFolder, log, application, PlatformEnvironment.Current, probeTimeout: null);

    internal static ICredentialStore Create(string dataFolder, EngineLog log, string application,
        PlatformEnvironment environment, TimeSpan? probeTimeout)
    {
        if (environment.Os == HostOs.Linux)
        {
            var secretService = SecretServiceCredentialStore.TryCreate(application, dataFolder, log.Warning, environment, probeTimeout);
            if (secretService is not null)
            {
                log.Info("Credentials are kept in the system secret store.");
                return secretService;
            }
        }
        var file = new FileCredentialStore(dataFolder, log.Warning);
        log.Info($"Credentials are kept encrypted in '{file.FilePath}'.");
        return file;
    }
}
