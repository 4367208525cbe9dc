namespace Tarmaris.Backend.Store;

/// <summary>Delivers what waits in the mail outbox; told to look when a mail was queued.</summary>
internal interface IMailer
{
    void Wake();
}
