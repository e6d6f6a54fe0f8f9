namespace Engine;

// Placeholder until the asset loader's own type lands; removed on rebase.
public class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception? inner) : base(message, inner) { }
}
