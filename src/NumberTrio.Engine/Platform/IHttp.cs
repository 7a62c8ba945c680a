namespace NumberTrio.Engine.Platform;

/// <summary>An HTTP answer: the status code (0 when no answer came) and the body text.</summary>
public readonly record struct HttpReply(int Status, string Text)
{
    public bool Ok => Status is >= 200 and < 300;
}

/// <summary>GET and form POST with the reply delivered as a callback on the game thread.</summary>
public interface IHttp
{
    void Get(string url, Action<HttpReply> done);
    void PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done);
}

/// <summary>The network of tests and tools: every request fails at once, with the reason as the text.</summary>
public sealed class NoHttp : IHttp
{
    public void Get(string url, Action<HttpReply> done) => done(new HttpReply(0, "no network"));

    public void PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done) => done(new HttpReply(0, "no network"));
}
