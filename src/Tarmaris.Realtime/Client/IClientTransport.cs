using Tarmaris.Realtime.Protocol;

namespace Tarmaris.Realtime.Client;

internal interface IClientTransport
{
    void Send(Message message, bool reliable);
    void Close();
}
