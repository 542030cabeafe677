using System.Globalization;
using System.Net;
using System.Net.Sockets;

public static partial class PureAPI
{
    /// <summary>
    /// num cut (toward zero) to places decimals: 1.239 with 2 places is 1.23, -1.239 is -1.23.
    /// num itself for places of 0 or less, or when 10 to the power places no longer fits an int.
    /// </summary>
    public static float GetKeepDecimal(float num, int places)
    {
        if (places <= 0) return num;
        int m = 1;
        for (int i = 0; i < places; i++) m = unchecked(m * 10);
        if (m < 2) return num;
        float scaled = num * m;
        int truncated = (int)scaled;
        return truncated / (float)m;
    }

    /// <summary>num rounded to places digits after the point, trailing zeros kept: 2 places give "0.00".</summary>
    public static string GetKeepDecimalStr(float num, int places)
    {
        string format = places > 0 ? "0." + new string('0', places) : "0";
        return num.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>The first IPv4 address of this host's own name in dotted form; "" when there is none or resolution fails.</summary>
    public static string GetLocalIP()
    {
        try
        {
            foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
            {
                if (address.AddressFamily == AddressFamily.InterNetwork) return address.ToString();
            }
        }
        catch (Exception)
        {
            // Any failure of the resolver answers the empty text.
        }
        return string.Empty;
    }

    /// <summary>
    /// Major, minor and patch of a version text such as "2.10.7"; missing parts and parts that are not whole
    /// numbers read as 0, parts beyond the third are ignored.
    /// </summary>
    public static int[] ParseGameVersion(string? version)
    {
        var parts = new int[3];
        if (string.IsNullOrEmpty(version)) return parts;
        string[] texts = version.Split('.');
        for (int i = 0; i < texts.Length && i < parts.Length; i++)
        {
            if (int.TryParse(texts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) parts[i] = value;
        }
        return parts;
    }

    /// <summary>Takes every subscriber out of action, one by one in call order, leaving it empty.</summary>
    public static void CleanAction(ref Action? action)
    {
        if (action is null) return;
        foreach (Delegate subscriber in action.GetInvocationList())
        {
            action -= (Action)subscriber;
        }
    }

    /// <summary>Takes every subscriber out of action, one by one in call order, leaving it empty.</summary>
    public static void CleanAction<T>(ref Action<T>? action)
    {
        if (action is null) return;
        foreach (Delegate subscriber in action.GetInvocationList())
        {
            action -= (Action<T>)subscriber;
        }
    }
}
