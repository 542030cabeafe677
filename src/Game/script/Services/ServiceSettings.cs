/// <summary>The settings the phone-service glue reads itself (the start-up passes the others).</summary>
internal static class ServiceSettings
{
    /// <summary>Reads the sign-in web client id; the application settings file is plugged in here.</summary>
    internal static Func<string> WebClientIdSource { get; set; } = () => string.Empty;

    public static string SignInWebClientId => WebClientIdSource() ?? string.Empty;
}
