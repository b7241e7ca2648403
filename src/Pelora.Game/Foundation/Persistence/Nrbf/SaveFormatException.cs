namespace Pelora.Foundation.Persistence.Nrbf;

/// <summary>The one error a save can raise: damaged, foreign or unsupported data.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException() { }

    public SaveFormatException(string message) : base(message) { }

    public SaveFormatException(string message, Exception innerException) : base(message, innerException) { }
}
