/*
 * Declares the calls for showing, clearing and leaving a screen.
 */
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

public interface IScreen
{
    void Show(bool state, bool is_back);

    void Clear(Node content);

    void Back();
}
