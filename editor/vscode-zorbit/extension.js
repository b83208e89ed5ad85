// The player speaks the Debug Adapter Protocol itself on 127.0.0.1:PORT: the extension only tells VS Code
// where to connect for the "zorbit" debug type.
const vscode = require('vscode');

function activate(context) {
  context.subscriptions.push(vscode.debug.registerDebugAdapterDescriptorFactory('zorbit', {
    createDebugAdapterDescriptor(session) {
      const port = session.configuration.port || 4711;
      return new vscode.DebugAdapterServer(port, '127.0.0.1');
    },
  }));
}

function deactivate() {}

module.exports = { activate, deactivate };
