// A game server on the reference Socket.IO server that decides nothing itself. It prints what it hears, one JSON array
// a line, and does what it is told on standard input. Arguments: a certificate file and its key file.
import fs from "node:fs";
import https from "node:https";
import readline from "node:readline";
import { text } from "node:stream/consumers";
import { Server } from "socket.io";

const [cert, key] = process.argv.slice(2).map((path) => fs.readFileSync(path));
const report = (...heard) => console.log(JSON.stringify(heard));
let login, admit, player;

const web = https.createServer({ cert, key }, async (request, response) => {
  login = response;
  report(`${request.method} ${request.url} ${request.headers["content-type"]}`, await text(request));
});

const io = new Server(web, { transports: ["websocket"] });
io.use((socket, next) => {
  admit = next;
  report("handshake", JSON.stringify(socket.handshake.auth));
});
io.on("connection", (socket) => {
  player = socket;
  socket.onAny(report);
  socket.on("disconnect", (reason) => report("disconnect", reason));
});

const orders = {
  answerLogin: (status, body) => login.writeHead(status).end(body),
  refuse: (reason) => admit(new Error(reason)),
  admit: () => new Promise((resolve) => (io.once("connection", resolve), admit())),
  emit: (name, json) => player.emit(name, JSON.parse(json)),
  dismiss: () => player.disconnect(),
  hangUp: () => player.conn.close(),
};

web.listen(0, "127.0.0.1", () => report("listening", `https://127.0.0.1:${web.address().port}`));
for await (const line of readline.createInterface({ input: process.stdin })) {
  const [order, ...values] = JSON.parse(line);
  await orders[order](...values);
}
process.exit();
