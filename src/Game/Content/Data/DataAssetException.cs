namespace Sinkhole.Game.Content.Data;

/// <summary>A data asset that cannot be used. The message names the file and the field.</summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string file, string field, string problem, Exception? inner = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        this.file = file;
        this.field = field;
        this.problem = problem;
    }

    public string file { get; }
    public string field { get; }
    public string problem { get; }
}
