namespace Ambrel.Files;

/// <summary>The fixed message of each download outcome.</summary>
public static class FileDownloaderStatusCodeExtensions
{
    public static string GetMessage(this FileDownloaderStatusCode code) => code switch
    {
        FileDownloaderStatusCode.Success => "File has been successfully downloaded.",
        FileDownloaderStatusCode.UnknownError => "Unknown file downloading error.",
        FileDownloaderStatusCode.Timeout => "Request timed out.",
        FileDownloaderStatusCode.FileSaveFailed => "Unknown error while saving file on disk.",
        FileDownloaderStatusCode.NoSpaceOnDisk => "Not enough space on disk to save file.",
        FileDownloaderStatusCode.FileAlreadyExist => "Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites",
        FileDownloaderStatusCode.BadWebRequest => "Invalid web request.",
        FileDownloaderStatusCode.WebRequestCanceled => "Web request has been cancelled.",
        FileDownloaderStatusCode.ServerError => "Unknown server error.",
        _ => "",
    };
}
