namespace CityCab.Engine.Storage;

/// <summary>How <see cref="DataFile.Open"/> opens a file.</summary>
public enum DataFileAccess
{
    /// <summary>Read an existing file.</summary>
    Read,

    /// <summary>Append to the file, creating it when missing.</summary>
    Append,

    /// <summary>Write the file from empty, creating it when missing.</summary>
    Replace,

    /// <summary>Read and write, creating it when missing; the content is kept.</summary>
    ReadWrite,
}
