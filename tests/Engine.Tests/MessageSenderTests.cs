/*
 * Sends named events to an object through MessageSender and checks, from the list its Listener
 * component keeps, which method ran and with what argument.
 */
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Tests;

public sealed class MessageSenderTests
{
    private class Listener : Component
    {
        public List<string> Heard { get; } = new();

        public void Ping() => Heard.Add("ping");

        /// <summary>
        /// Private, so the sender has to find methods that are not public; a null argument must
        /// still arrive as a call.
        /// </summary>
        private void Say(string? what) => Heard.Add("say " + (what ?? "null"));

        protected virtual void Turn() => Heard.Add("turn");

        /// <summary>
        /// Takes two parameters, so a send with one argument must not reach it.
        /// </summary>
        public void Two(string a, string b) => Heard.Add("two");
    }

    private sealed class Louder : Listener
    {
        protected override void Turn() => Heard.Add("TURN");
    }

    [Theory]
    [InlineData(false, "Ping", null, "ping")]
    [InlineData(false, "Say", "hello", "say hello")]
    [InlineData(false, "Say", null, "say null")]
    [InlineData(false, "Turn", null, "turn")]
    [InlineData(true, "Turn", null, "TURN")]
    [InlineData(true, "Ping", null, "ping")]
    [InlineData(true, "Two", "x", "")]
    [InlineData(true, "Missing", null, "")]
    public void AnEventCallsTheComponentsOperationOfThatNameWithItsArgument(bool derived, string name, string? argument, string heard)
    {
        using var t = new TestPlatform();
        var o = t.Scene.Create("O");
        var listener = derived ? o.AddComponent<Louder>() : o.AddComponent<Listener>();
        // Sent twice so that a repeated send is checked as well: a match is heard twice, while an
        // unmatched name must leave the list empty and throw nothing.
        MessageSender.Send(o, name, argument);
        MessageSender.Send(o, name, argument);
        Assert.Equal(heard.Length == 0 ? Array.Empty<string>() : new[] { heard, heard }, listener.Heard);
    }
}
