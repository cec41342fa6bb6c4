namespace Brisolo.Server.Tests.Support;

/// <summary>For what the server does after it answered (noticing a closed socket, say): asks again until it holds.</summary>
public static class Eventually
{
    public static Task Holds(Action check) => Holds(() =>
    {
        check();
        return Task.CompletedTask;
    });

    public static async Task Holds(Func<Task> check)
    {
        for (var tries = 1; ; tries++)
        {
            try
            {
                await check();
                return;
            }
            catch (Exception) when (tries < 100)
            {
                await Task.Delay(100);
            }
        }
    }
}
