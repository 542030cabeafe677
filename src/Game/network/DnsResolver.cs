using System.Net;
using System.Net.Sockets;
using Engine;

namespace RPC;

/// <summary>
/// Turns a host name into its first address within a millisecond budget. Budget 0 resolves blocking on the calling
/// thread; otherwise lookups run on the thread pool, an early failure is retried with what is left of the budget,
/// and a lookup that answers no address waits out the budget. Exactly one callback is called.
/// </summary>
public sealed class DnsResolver : IDisposable
{
    /// <summary>The pause before a lookup that failed early is tried again.</summary>
    internal int RetryDelayMs { get; set; } = 100;

    /// <summary>Replaces the platform lookup (tests).</summary>
    internal Func<string, CancellationToken, Task<IPAddress[]>> Lookup { get; set; } = static (host, token) => Dns.GetHostAddressesAsync(host, token);

    /// <summary>Replaces the platform's blocking lookup (tests).</summary>
    internal Func<string, IPAddress[]> BlockingLookup { get; set; } = static host => Dns.GetHostAddresses(host);

    private readonly string host_;
    private readonly int connectTimeout_;
    private readonly CancellationTokenSource cancel_ = new();
    private AddressFamily family_ = AddressFamily.Unknown;
    private IPAddress address_ = IPAddress.None;
    private int attempts_;

    public DnsResolver(string? host, int timeout)
    {
        if (string.IsNullOrEmpty(host)) throw new ArgumentException("invalid host:" + host);
        if (timeout < 0) throw new ArgumentException("invalid timeout:" + timeout);
        host_ = host;
        connectTimeout_ = timeout;
    }

    public AddressFamily Family => family_;

    public IPAddress Address => address_;

    /// <summary>How many lookups were begun.</summary>
    internal int Attempts => Volatile.Read(ref attempts_);

    public void StartResolveAddress(Action<AddressFamily, IPAddress> onSuccess, Action onFail)
    {
        if (connectTimeout_ == 0)
        {
            if (ResolveBlocking()) onSuccess(family_, address_);
            else onFail();
            return;
        }
        // Off the calling thread's context: every continuation stays on the thread pool.
        _ = Task.Run(() => ResolveWithBudgetAsync(onSuccess, onFail));
    }

    private bool ResolveBlocking()
    {
        attempts_++;
        try
        {
            return Store(BlockingLookup(host_));
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            return false;
        }
    }

    private async Task ResolveWithBudgetAsync(Action<AddressFamily, IPAddress> onSuccess, Action onFail)
    {
        var budget = new TimeBudget(connectTimeout_);
        var token = cancel_.Token;
        bool resolved = false;
        try
        {
            int left;
            while (!token.IsCancellationRequested && (left = budget.LeftMilliseconds) > 0)
            {
                Interlocked.Increment(ref attempts_);
                Task<IPAddress[]> lookup;
                try
                {
                    lookup = Lookup(host_, token);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message + "\n" + e.StackTrace);
                    break;
                }
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(token);
                var timeout = Task.Delay(left, wait.Token);
                var first = await Task.WhenAny(lookup, timeout).ConfigureAwait(false);
                wait.Cancel();
                if (first != lookup)
                {
                    LateCompletion.Observe(lookup);
                    break;
                }
                if (lookup.IsCompletedSuccessfully)
                {
                    if (Store(lookup.Result))
                    {
                        resolved = true;
                        break;
                    }
                    // No address: the budget runs out without another try.
                    await Pause(budget.LeftMilliseconds, token).ConfigureAwait(false);
                    break;
                }
                LateCompletion.Observe(lookup);
                await Pause(Math.Min(RetryDelayMs, budget.LeftMilliseconds), token).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
        if (token.IsCancellationRequested) return;
        if (resolved) onSuccess(family_, address_);
        else onFail();
    }

    private bool Store(IPAddress[]? addresses)
    {
        if (addresses is not { Length: > 0 }) return false;
        address_ = addresses[0];
        family_ = address_.AddressFamily;
        return true;
    }

    private static async Task Pause(int milliseconds, CancellationToken token)
    {
        if (milliseconds <= 0) return;
        try
        {
            await Task.Delay(milliseconds, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Ends a running resolution without any callback.</summary>
    public void Dispose()
    {
        if (!cancel_.IsCancellationRequested) cancel_.Cancel();
    }
}
