/*
 * Argument-free callback that MagicThread wraps in a task, logging its exceptions.
 */
namespace XTools;

public delegate void MagicThreadUpdate();
