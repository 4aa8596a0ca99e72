/*
 * Picks a toast's colours in Alert.Show, where unlisted values look like Info.
 */
namespace HaloSentry.Ui;

public enum MessageType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
