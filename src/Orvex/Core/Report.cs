namespace Orvex;

/// <summary>Reports errors raised by game code that the engine called, so that the frame can go on.</summary>
internal static class Report
{
    public static void HandlerFailed(Exception ex, Behaviour behaviour, string handler) =>
        Console.LogException(ex, $"{handler} of {behaviour.GetType().FullName} on '{behaviour.Name}'");
}
