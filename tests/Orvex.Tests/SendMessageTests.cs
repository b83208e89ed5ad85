/*
 * Sends messages by method name to objects with one or two receivers and checks who got them. The
 * receivers record their calls, and everything that goes wrong, from a missing method to a raising
 * one, must arrive in the log and not as an exception from SendMessage.
 */
namespace Orvex.Tests;

public sealed class SendMessageTests : EngineTest
{
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();

        public void OnResult(string text) => Got.Add($"text {text}");
        public void OnPing() => Got.Add("ping");
        public void OnNumber(int value) => Got.Add($"number {value}");
        public void Fails(string _) => throw new InvalidOperationException("receiver failed");
    }

    public sealed class OtherReceiver : Behaviour
    {
        public int Calls;

        public void OnPing() => Calls++;
        public void Fails(string _) => Calls++;
    }

    /// <summary>
    /// A method without parameters is called with or without an argument, and the surplus argument
    /// is dropped. One with a parameter needs a value of a fitting type.
    /// </summary>
    [Theory]
    [InlineData("OnResult", "ok", "text ok")]
    [InlineData("OnPing", null, "ping")]
    [InlineData("OnPing", "ignored", "ping")]
    [InlineData("OnNumber", 5, "number 5")]
    public void The_public_method_of_that_name_receives_the_argument(string method, object? argument, string expected)
    {
        var obj = new SceneObject("SDK");
        Receiver receiver = obj.AddComponent<Receiver>();
        obj.SendMessage(method, argument);
        Assert.Equal([expected], receiver.Got);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_component_with_the_method_receives_it_even_when_one_raises()
    {
        var obj = new SceneObject("SDK");
        obj.AddComponent<Receiver>();
        OtherReceiver other = obj.AddComponent<OtherReceiver>();
        obj.SendMessage("Fails", "x");
        obj.SendMessage("OnPing");
        // One call from Fails and one from OnPing. This component was added second, so the
        // exception in the first receiver did not end the round.
        Assert.Equal(2, other.Calls);
        LoggedMessage error = Assert.Single(Errors);
        Assert.Contains("receiver failed", error.Message);
        Assert.Contains("'SDK'", error.Message);
    }

    /// <summary>
    /// A method that exists but cannot take the argument is reported just like a missing one.
    /// </summary>
    [Theory]
    [InlineData("Missing", null)]
    [InlineData("OnNumber", "not a number")]
    public void A_message_nobody_can_take_is_reported(string method, object? argument)
    {
        var obj = new SceneObject("SDK");
        obj.AddComponent<Receiver>();
        obj.SendMessage(method, argument);
        LoggedMessage error = Assert.Single(Errors);
        Assert.Equal(LogType.Error, error.Type);
        Assert.StartsWith($"SendMessage {method} has no receiver!", error.Message);
    }

    [Fact]
    public void Non_public_methods_do_not_receive_messages()
    {
        var obj = new SceneObject("SDK");
        obj.AddComponent<Receiver>();
        // Update is a protected handler of Behaviour, so the name exists on the receiver but
        // cannot be reached from outside.
        obj.SendMessage("Update");
        Assert.Single(Errors);
    }
}
