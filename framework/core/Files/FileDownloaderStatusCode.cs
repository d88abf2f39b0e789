namespace Ambrel.Files;

public enum FileDownloaderStatusCode
{
    Success = 0,
    UnknownError = 1,
    Timeout = 2,
    FileSaveFailed = 100,
    NoSpaceOnDisk = 101,
    FileAlreadyExist = 102,
    BadWebRequest = 400,
    WebRequestCanceled = 401,
    ServerError = 500,
}
